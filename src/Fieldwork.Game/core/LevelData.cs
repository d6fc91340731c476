/// <summary>One campaign level: its name and the template built when the level is played.</summary>
public sealed class LevelData
{
    public string levelName = "";
    public Prefab? levelPrefeb;

    public LevelData() { }

    public LevelData(string levelName, Prefab? levelPrefeb)
    {
        this.levelName = levelName;
        this.levelPrefeb = levelPrefeb;
    }

    public override string ToString() => levelName;
}
