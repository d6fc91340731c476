/// <summary>Placeholder of the breeding pen; it has no behaviour.</summary>
public class SheepBreedingManager : Behaviour { }
