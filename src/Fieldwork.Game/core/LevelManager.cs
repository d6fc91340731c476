/// <summary>Marks a level holder in the scene.</summary>
public class LevelManager : Behaviour { }
