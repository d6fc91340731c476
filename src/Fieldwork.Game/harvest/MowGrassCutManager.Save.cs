using System.Globalization;

/// <summary>
/// Keeping the cut state stored. A cut only marks it stale; it is written when the field is switched off (scene
/// switch), when the game pauses or quits, and otherwise at most every <see cref="CutStateSaveSeconds"/> while
/// grass is being cut. The text is the layer JSON the loader reads, written straight into a reused buffer.
/// </summary>
public partial class MowGrassCutManager
{
    /// <summary>Shortest time between two writes of the cut state while mowing (unscaled seconds).</summary>
    public const float CutStateSaveSeconds = 4f;

    private bool _cutStateDirty;
    private float _cutStateSavedAt = float.NegativeInfinity;
    private char[] _stateText = new char[4096];
    private int _stateLength;

    /// <summary>True while cuts have not reached the store yet.</summary>
    public bool cutStatePending => _cutStateDirty;

    private void MarkCutStateDirty() => _cutStateDirty = true;

    private void SaveCutStateWhenDue()
    {
        if (_cutStateDirty && Time.unscaledTime - _cutStateSavedAt >= CutStateSaveSeconds) FlushCutState();
    }

    /// <summary>Writes the cut state now if a cut changed it, and hands it to the store's writer.</summary>
    public void FlushCutState()
    {
        if (!_cutStateDirty) return;
        SaveFullGrassCutProgress();
        Prefs.Save();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) FlushCutState();
    }

    protected override void OnApplicationQuit() => FlushCutState();

    /// <summary>Stores every counted layer: {"layersJson":["{\"width\":W,\"height\":H,\"flatData\":[…]}",…]}, each
    /// layer the JSON of a <see cref="SerializableDetailMap"/> kept as an escaped string.</summary>
    public void SaveFullGrassCutProgress()
    {
        if (m_Terrain == null) return;
        _cutStateDirty = false;
        _cutStateSavedAt = Time.unscaledTime;
        _stateLength = 0;
        Append("{\"layersJson\":[");
        bool first = true;
        for (int layer = 0; layer < CountedLayers; layer++)
        {
            var map = m_GrassDetailMapCache.GetOrInsertDetailMap(m_Terrain, layer);
            if (map == null) continue;
            if (!first) Append(",");
            first = false;
            int w = map.GetLength(0), h = map.GetLength(1);
            Append("\"{\\\"width\\\":");
            Append(w);
            Append(",\\\"height\\\":");
            Append(h);
            Append(",\\\"flatData\\\":[");
            var cells = System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref map[0, 0], map.Length);
            // every cell takes at most 11 characters and a comma
            Reserve(cells.Length * 12);
            for (int i = 0; i < cells.Length; i++)
            {
                if (i > 0) _stateText[_stateLength++] = ',';
                int v = cells[i];
                if ((uint)v < 10u) _stateText[_stateLength++] = (char)('0' + v);
                else Append(v);
            }
            Append("]}\"");
        }
        Append("]}");
        Prefs.SetString(FullDataKey, new string(_stateText, 0, _stateLength));
    }

    private void Reserve(int more)
    {
        if (_stateLength + more <= _stateText.Length) return;
        Array.Resize(ref _stateText, Math.Max(_stateText.Length * 2, _stateLength + more));
    }

    private void Append(string s)
    {
        Reserve(s.Length);
        s.CopyTo(0, _stateText, _stateLength, s.Length);
        _stateLength += s.Length;
    }

    private void Append(int v)
    {
        Reserve(11);
        v.TryFormat(_stateText.AsSpan(_stateLength), out int written, default, CultureInfo.InvariantCulture);
        _stateLength += written;
    }
}
