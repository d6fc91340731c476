namespace Fieldwork.Bench;

/// <summary>JsonUtility on the largest record the game stores: a 512 × 512 grass density layer.</summary>
public static class JsonBench
{
    public sealed class DetailMap
    {
        public int width;
        public int height;
        public int[] flatData = Array.Empty<int>();
    }

    public sealed class DetailList
    {
        public List<int> values = new();
    }

    [Bench]
    public static void Grid512()
    {
        var rng = new System.Random(1);
        var map = new DetailMap { width = 512, height = 512, flatData = new int[512 * 512] };
        for (int i = 0; i < map.flatData.Length; i++) map.flatData[i] = rng.Next(0, 16);
        var list = new DetailList { values = map.flatData.ToList() };

        string json = JsonUtility.ToJson(map);
        Console.WriteLine($"  text length {json.Length} chars");
        Program.Measure("ToJson int[262144]", 30, () => JsonUtility.ToJson(map), unit: "ms");
        Program.Measure("FromJson int[262144]", 30, () => JsonUtility.FromJson<DetailMap>(json), unit: "ms");
        Program.Measure("round trip int[262144]", 30, () => JsonUtility.FromJson<DetailMap>(JsonUtility.ToJson(map)), unit: "ms");
        Program.Measure("round trip List<int> of 262144", 30, () => JsonUtility.FromJson<DetailList>(JsonUtility.ToJson(list)), unit: "ms");
    }
}
