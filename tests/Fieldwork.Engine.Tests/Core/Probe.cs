/*
 * Writes entries as label, dot and callback name, such as p.Awake, into one static list, so the
 * entries of several instances keep their relative order and stay until a test clears them.
 */
using System.Collections;

namespace Fieldwork.Engine.Tests.Core;

/// <summary>A component that records its callbacks into a shared journal.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Label = "p";
    public Action<Probe>? OnAwake;

    private void Log(string what) => Journal.Add($"{Label}.{what}");
    /// <summary>
    /// The entry is added before the hook runs, so it comes first even if the hook destroys the
    /// object.
    /// </summary>
    protected override void Awake() { Log("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Log("OnEnable");
    protected override void Start() => Log("Start");
    protected override void Update() => Log("Update");
    protected override void OnDisable() => Log("OnDisable");
    protected override void OnDestroy() => Log("OnDestroy");

    public IEnumerator Routine(List<string> into, float wait)
    {
        into.Add("begin");
        yield return new WaitForSeconds(wait);
        into.Add("after-wait@" + Time.frameCount);
    }

    public void Ping() => Log("Ping");
}
