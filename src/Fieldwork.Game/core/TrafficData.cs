/// <summary>Marks a traffic holder in the scene.</summary>
public class TrafficData : Behaviour { }
