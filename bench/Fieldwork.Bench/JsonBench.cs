/*
 * Serializes and parses the same 262,144 cell values in two shapes, an array and a list, so the
 * two round trips differ mainly in the container. Setup builds both objects and the JSON text
 * once, and the benchmarks only read them.
 */
using BenchmarkDotNet.Attributes;

namespace Fieldwork.Bench;

/// <summary>JsonUtility on the largest record the game stores: a 512 × 512 grass density layer.</summary>
public class JsonBench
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

    private DetailMap _map = null!;
    private DetailList _list = null!;
    private string _json = "";

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives each run the same values, 0 to 15 (the upper bound is exclusive),
        // and so the same text length.
        var rng = new System.Random(1);
        _map = new DetailMap { width = 512, height = 512, flatData = new int[512 * 512] };
        for (int i = 0; i < _map.flatData.Length; i++) _map.flatData[i] = rng.Next(0, 16);
        _list = new DetailList { values = _map.flatData.ToList() };
        // Made ahead of time, so FromJsonGrid pays for the parsing alone.
        _json = JsonUtility.ToJson(_map);
    }

    [Benchmark] public string ToJsonGrid() => JsonUtility.ToJson(_map);
    [Benchmark] public DetailMap? FromJsonGrid() => JsonUtility.FromJson<DetailMap>(_json);
    [Benchmark] public DetailMap? RoundTripGrid() => JsonUtility.FromJson<DetailMap>(JsonUtility.ToJson(_map));
    [Benchmark] public DetailList? RoundTripList() => JsonUtility.FromJson<DetailList>(JsonUtility.ToJson(_list));
}
