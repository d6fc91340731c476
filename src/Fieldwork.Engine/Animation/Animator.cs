/*
 * Runs a small state machine per object and turns its state and parameters into poses.
 * AnimatorSystem calls Step on each registered Animator once a frame. Step advances each layer's
 * state, puts the driven transforms back to their rest pose, applies the controller's pose
 * channels on top and last lets behaviours set IK goals that pull bones. Parameters, layer states,
 * rest poses and channel phases live on the Animator, and ResetToDefaults replaces or clears them
 * together. Each state keeps its time in seconds; callers see it divided by the state's length.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// The values index the four IK arrays of Animator and its GoalBones table, so they must stay 0 to
/// 3 and in that table's order.
/// </summary>
public enum AvatarIKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }

/// <summary>
/// The member names matter as much as the values: GetBoneTransform turns the name into the text it
/// looks for among the object's children, so a renamed member finds other bones.
/// </summary>
public enum HumanBodyBones
{
    /// <summary>
    /// Values count up from Hips = 0 to Jaw = 23, so a name inserted in the middle would shift all
    /// those after it up to Jaw.
    /// </summary>
    Hips = 0, LeftUpperLeg, RightUpperLeg, LeftLowerLeg, RightLowerLeg, LeftFoot, RightFoot, Spine, Chest, Neck, Head,
    LeftShoulder, RightShoulder, LeftUpperArm, RightUpperArm, LeftLowerArm, RightLowerArm, LeftHand, RightHand,
    LeftToes, RightToes, LeftEye, RightEye, Jaw, UpperChest = 54,
}

/// <summary>
/// AnimatorSystem tests for UnscaledTime only; the other two modes both advance on scaled frame
/// time.
/// </summary>
public enum AnimatorUpdateMode { Normal, AnimatePhysics, UnscaledTime }

/// <summary>Where a layer stands: the current state's hashes, its length and its normalised time (time / length,
/// growing past 1 as a looping state repeats and as a finished one-shot state holds its end).</summary>
public readonly struct AnimatorStateInfo
{
    public int fullPathHash { get; init; }
    public int shortNameHash { get; init; }
    /// <summary>
    /// Gives the full path hash, so compare it with the hash of "Layer.State"; the short name's
    /// hash is in shortNameHash.
    /// </summary>
    public int nameHash => fullPathHash;
    public int tagHash { get; init; }
    public float normalizedTime { get; init; }
    public float length { get; init; }
    public float speed { get; init; }
    public float speedMultiplier { get; init; }
    public bool loop { get; init; }

    /// <summary>True for the state's short name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/>: parameters by name or <see cref="StringToHash"/> hash, states with
/// transitions, procedural pose channels and IK goals. Advanced once per frame by <see cref="AnimatorSystem"/>
/// after routines and delayed calls (before LateUpdate), on scaled time × <see cref="speed"/>.
/// <para><see cref="Play(string,int,float)"/> and <see cref="CrossFade(string,float,int,float)"/> switch the
/// current state at once. Without a controller, parameters are created as they are set and
/// <see cref="Play(string,int,float)"/> makes a one-second, non-looping state of that name, so content that only
/// needs "is it in state X" works without authoring one.</para>
/// <para>IK: each frame after the states advanced, every goal weight is reset to 0 and <c>OnAnimatorIK(layer)</c>
/// runs on the object's behaviours for each layer with an IK pass; the goals they set stay readable
/// (<see cref="GetIKPosition"/> …) until the next frame and, where the object has a bone of that name (see
/// <see cref="GetBoneTransform"/>), the bone is moved toward its goal by the weight.</para>
/// <para>When the object is hidden the animator goes back to its default state and parameter values (unless
/// <see cref="keepAnimatorStateOnDisable"/>).</para>
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// One value held in three forms. The setters write f, i and b together so that a read or
    /// condition of another kind still gets an answer; type says which form the getters take as the
    /// real one.
    /// </summary>
    private sealed class Param
    {
        public string name = "";
        public AnimatorControllerParameterType type;
        public float f;
        public int i;
        public bool b;
    }

    /// <summary>
    /// Playback of one layer. time is in seconds, fade runs from 0 to 1 over fadeDuration seconds,
    /// and previous is the state being left, which StateWeight needs to blend it out.
    /// </summary>
    private struct LayerState
    {
        public AnimatorState? current;
        public float time;
        public AnimatorState? previous;
        public float fade, fadeDuration;
        public float weight;
    }

    private AnimatorController? _controller;
    /// <summary>
    /// Holds the states that Play and the cross-fades make up when no controller is assigned.
    /// FindOrMake creates it on first need.
    /// </summary>
    private AnimatorController? _implicit;
    private readonly Dictionary<int, Param> _params = new();
    /// <summary>
    /// Labels already warned about, so that a call repeated each frame logs once. ResetToDefaults
    /// empties it.
    /// </summary>
    private readonly HashSet<string> _warned = new();
    private LayerState[] _layers = Array.Empty<LayerState>();
    internal bool _registered;

    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public bool applyRootMotion;
    public bool keepAnimatorStateOnDisable;

    /// <summary>
    /// Reads back null while only made-up states are in use, since the implicit controller is not
    /// reported here. Assigning drops those states before the reset, so the reset already sees the
    /// new controller.
    /// </summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _implicit = null;
            ResetToDefaults();
        }
    }

    /// <summary>
    /// An assigned controller takes precedence over the implicit one; null means there is nothing
    /// to play yet.
    /// </summary>
    private AnimatorController? Active => _controller ?? _implicit;

    public int layerCount => Active?.layers.Count ?? 0;
    public int parameterCount => _params.Count;
    public bool isInitialized => Active != null;
    public bool hasBoundPlayables => Active != null;

    // ---- hashing ----

    /// <summary>A stable 32-bit hash (CRC-32) of a parameter or state name.</summary>
    public static int StringToHash(string name)
    {
        // A null name hashes like an empty one. A character up to 0xFF feeds one byte into the
        // sum; a higher one feeds its low byte, then its high byte.
        uint crc = 0xFFFFFFFFu;
        foreach (char ch in name ?? "")
        {
            // names are hashed by their UTF-16 code units folded to bytes (ASCII names hash as their bytes)
            crc = Crc(crc, (byte)ch);
            if (ch > 0xFF) crc = Crc(crc, (byte)(ch >> 8));
        }
        return unchecked((int)(crc ^ 0xFFFFFFFFu));
    }

    private static readonly uint[] CrcTable = MakeCrcTable();
    private static uint Crc(uint crc, byte b) => CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
    private static uint[] MakeCrcTable()
    {
        // Each entry is the result of running one byte value through eight shift steps with the
        // reflected CRC-32 polynomial, so Crc can handle a byte with a single look-up.
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    // ---- parameters ----

    private Param? Lookup(int hash, string? name, AnimatorControllerParameterType type)
    {
        // A known parameter keeps the type it was created with, whichever setter is called; the
        // type passed in counts only when a new one is made below.
        if (_params.TryGetValue(hash, out var p)) return p;
        // An assigned controller fixes the set of parameters: an unknown name is warned about once
        // and null makes the setter drop the value. Without one, the parameter is created.
        if (_controller != null)
        {
            string label = name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_warned.Add(label)) Debug.LogWarning($"{gameObject.name}: animator parameter '{label}' does not exist");
            return null;
        }
        p = new Param { name = name ?? "", type = type };
        _params[hash] = p;
        return p;
    }

    /// <summary>
    /// Look-up for reads and conditions: unlike Lookup it neither creates a parameter nor warns, so
    /// a missing one simply reads as 0 or false.
    /// </summary>
    private Param? Existing(int hash) => _params.TryGetValue(hash, out var p) ? p : null;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    private void SetFloat(int id, float value, string? name)
    {
        var p = Lookup(id, name, AnimatorControllerParameterType.Float);
        if (p == null) return;
        // The cast cuts off the fraction: 2.7 is stored as f = 2.7, i = 2 and b = true.
        p.f = value; p.i = (int)value; p.b = value != 0f;
    }

    /// <summary>Moves the float toward <paramref name="value"/> with a smoothing time of <paramref name="dampTime"/>.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        // Covers the share deltaTime / dampTime of what is left: from 0 toward 10 with a damp time
        // of 0.1 and a step of 0.02, k is 0.2 and the new value 2. A damp time of zero or less
        // jumps straight to the value.
        float cur = GetFloat(name);
        float k = dampTime <= 0f ? 1f : Math.Clamp(deltaTime / dampTime, 0f, 1f);
        SetFloat(name, cur + (value - cur) * k);
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => Existing(id) is { } p ? (p.type == AnimatorControllerParameterType.Float ? p.f : p.i) : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    private void SetInteger(int id, int value, string? name)
    {
        var p = Lookup(id, name, AnimatorControllerParameterType.Int);
        if (p == null) return;
        p.i = value; p.f = value; p.b = value != 0;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));
    /// <summary>
    /// A float parameter is cut toward zero, so 2.7 reads as 2 and -2.7 as -2.
    /// </summary>
    public int GetInteger(int id) => Existing(id) is { } p ? (p.type == AnimatorControllerParameterType.Float ? (int)p.f : p.i) : 0;
    public void SetInt(string name, int value) => SetInteger(name, value);
    public void SetInt(int id, int value) => SetInteger(id, value);
    public int GetInt(string name) => GetInteger(name);
    public int GetInt(int id) => GetInteger(id);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name, AnimatorControllerParameterType.Bool);
    public void SetBool(int id, bool value) => SetBool(id, value, null, AnimatorControllerParameterType.Bool);
    private void SetBool(int id, bool value, string? name, AnimatorControllerParameterType type)
    {
        var p = Lookup(id, name, type);
        if (p == null) return;
        p.b = value; p.f = value ? 1f : 0f; p.i = value ? 1 : 0;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => Existing(id)?.b ?? false;

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetBool(StringToHash(name), true, name, AnimatorControllerParameterType.Trigger);
    /// <summary>
    /// The Trigger type is what lets StepLayer clear the value when a transition uses it. It is
    /// given only on creation, so a name first made by SetBool stays a Bool and is not cleared.
    /// </summary>
    public void SetTrigger(int id) => SetBool(id, true, null, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) { if (Existing(id) is { } p) { p.b = false; p.f = 0; p.i = 0; } }

    public bool IsParameterControlledByCurve(string name) => false;

    /// <summary>
    /// Builds a new array on each read, and the default fields carry the present values, not the
    /// authored ones.
    /// </summary>
    public AnimatorControllerParameter[] parameters =>
        _params.Values.Select(p => new AnimatorControllerParameter { name = p.name, type = p.type, defaultFloat = p.f, defaultInt = p.i, defaultBool = p.b }).ToArray();

    /// <summary>
    /// Starts over from the active controller. The rest poses are forgotten too, so the next use of
    /// a transform records wherever it then stands; a caller that wants the transforms back in
    /// place must call RestorePose first, as OnDisable does.
    /// </summary>
    private void ResetToDefaults()
    {
        _params.Clear();
        _warned.Clear();
        var c = Active;
        if (c != null)
            foreach (var d in c.parameters)
                _params[StringToHash(d.name)] = new Param
                {
                    name = d.name, type = d.type,
                    f = d.type == AnimatorControllerParameterType.Float ? d.defaultFloat : d.defaultInt,
                    i = d.type == AnimatorControllerParameterType.Float ? (int)d.defaultFloat : d.defaultInt,
                    b = d.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger ? d.defaultBool : d.defaultFloat != 0,
                };
        // New entries have fade 0 and fadeDuration 0, which IsInTransition does not count as a
        // fade; the first StepLayer raises fade to 1.
        _layers = new LayerState[c?.layers.Count ?? 0];
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i].current = c!.layers[i].defaultState;
            // The base layer has full weight whatever its authored default says.
            _layers[i].weight = i == 0 ? 1f : c.layers[i].defaultWeight;
        }
        _rest.Clear();
        _phase.Clear();
    }

    // ---- states ----

    private (int layer, AnimatorState? state) FindState(int hash, int layer)
    {
        var c = Active;
        if (c == null) return (-1, null);
        for (int l = 0; l < c.layers.Count; l++)
        {
            if (layer >= 0 && l != layer) continue;
            foreach (var s in c.layers[l].states)
                if (s.nameHash == hash || s.fullPathHash == hash) return (l, s);
        }
        return (-1, null);
    }

    private (int layer, AnimatorState? state) FindOrMake(string name, int layer)
    {
        var found = FindState(StringToHash(name), layer);
        // With an assigned controller a missing state stays missing and the caller warns; states
        // are made up only when there is none.
        if (found.state != null || _controller != null) return found;
        _implicit ??= new AnimatorController { name = "(implicit)" };
        EnsureLayers();
        // No layer given (-1) means the new state goes into layer 0.
        int l = Math.Max(0, layer);
        var s = _implicit.AddState(name, 1f, false, l);
        // Repeated because adding the state can leave the controller with more layers than _layers
        // has entries, and Enter will index the one returned here.
        EnsureLayers();
        return (l, s);
    }

    /// <summary>
    /// Only grows the array, so layers already playing keep their state. Array.Resize puts a new
    /// array in place, so a ref to an element must be taken after this call, as Enter and Step do.
    /// </summary>
    private void EnsureLayers()
    {
        var c = Active;
        int n = c?.layers.Count ?? 0;
        if (_layers.Length >= n) return;
        int old = _layers.Length;
        Array.Resize(ref _layers, n);
        for (int i = old; i < n; i++) _layers[i].weight = 1f;
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var (l, s) = FindOrMake(stateName, layer);
        if (s == null) { WarnState(stateName); return; }
        Enter(l, s, normalizedTime, 0f);
    }

    /// <summary>
    /// A hash cannot be turned back into a name, so this overload finds existing states but makes
    /// none up.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var (l, s) = FindState(stateNameHash, layer);
        if (s == null) { WarnState(stateNameHash.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
        Enter(l, s, normalizedTime, 0f);
    }

    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = float.NegativeInfinity)
    {
        var (l, s) = FindOrMake(stateName, layer);
        if (s == null) { WarnState(stateName); return; }
        // Seconds become a share of the state's length. Negative infinity is handed on untouched,
        // as Enter reads it as "no time given".
        Enter(l, s, float.IsNegativeInfinity(fixedTime) ? fixedTime : fixedTime / s.length, 0f);
    }

    /// <summary>Switches to the state now, blending the pose over <paramref name="normalizedTransitionDuration"/>
    /// of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        var (l, s) = FindOrMake(stateName, layer);
        if (s == null) { WarnState(stateName); return; }
        // The duration is a share of the state being left: 0.25 out of a 2 second state fades for
        // 0.5 seconds. With no current state the target's length is used. It must be read before
        // Enter replaces the current state.
        float from = _layers.Length > l && _layers[l].current != null ? _layers[l].current!.length : s.length;
        // No offset becomes 0 here, so a cross-fade to the state already playing restarts it,
        // while Play without a time leaves it running.
        Enter(l, s, float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset, normalizedTransitionDuration * from);
    }

    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        var (l, s) = FindState(stateHashName, layer);
        if (s == null) { WarnState(stateHashName.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
        float from = _layers.Length > l && _layers[l].current != null ? _layers[l].current!.length : s.length;
        Enter(l, s, float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset, normalizedTransitionDuration * from);
    }

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        var (l, s) = FindOrMake(stateName, layer);
        if (s == null) { WarnState(stateName); return; }
        // Both times are in seconds; only the offset is converted, because Enter takes a
        // normalised start time but a fade in seconds.
        Enter(l, s, fixedTimeOffset / s.length, fixedTransitionDuration);
    }

    private void WarnState(string name)
    {
        // The prefix keeps a state apart from a parameter of the same name in the shared set of
        // warnings.
        if (_warned.Add("state:" + name)) Debug.LogWarning($"{gameObject.name}: animator state '{name}' could not be found");
    }

    /// <summary>Makes <paramref name="s"/> current. A negative-infinity time keeps the time when the state is already
    /// current and starts at 0 otherwise.</summary>
    private void Enter(int layer, AnimatorState s, float normalizedTime, float fadeSeconds)
    {
        EnsureLayers();
        ref var ls = ref _layers[layer];
        bool same = ReferenceEquals(ls.current, s);
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (same) return;
            normalizedTime = 0f;
        }
        // Re-entering the current state moves only its time: a fade in progress goes on, and
        // previous still names the state being left.
        if (!same)
        {
            ls.previous = ls.current;
            ls.fadeDuration = fadeSeconds;
            // A fade of 1 means finished, so a switch without a duration takes full effect at
            // once.
            ls.fade = fadeSeconds > 0f ? 0f : 1f;
        }
        ls.current = s;
        // Normalised time becomes seconds: 0.5 of a 2 second state is 1. NaN counts as 0, as it
        // would otherwise stay in the time for good.
        ls.time = (float.IsNaN(normalizedTime) ? 0f : normalizedTime) * s.length;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        // The unsigned comparison also rejects negative indexes, which turn into very large
        // numbers. A bad index or a layer without a state gives an all-default result.
        if ((uint)layerIndex >= (uint)_layers.Length || _layers[layerIndex].current is not { } s) return default;
        return Info(s, _layers[layerIndex].time);
    }

    /// <summary>The state being faded out of while a cross-fade blends (default when none).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => default;

    /// <summary>
    /// True only while a timed fade runs. The current state is already the target by then, since
    /// every switch happens at the start of the fade.
    /// </summary>
    public bool IsInTransition(int layerIndex) =>
        (uint)layerIndex < (uint)_layers.Length && _layers[layerIndex].fade < 1f && _layers[layerIndex].fadeDuration > 0f;

    /// <summary>
    /// A negative layer index asks about all layers.
    /// </summary>
    public bool HasState(int layerIndex, int stateID) => FindState(stateID, layerIndex).state != null;

    /// <summary>
    /// The time is not wrapped, so 3 seconds into a 2 second state gives 1.5, for looping and
    /// one-shot states alike.
    /// </summary>
    private AnimatorStateInfo Info(AnimatorState s, float time) => new()
    {
        fullPathHash = s.fullPathHash,
        shortNameHash = s.nameHash,
        tagHash = StringToHash(s.tag),
        length = s.length,
        normalizedTime = time / s.length,
        speed = s.speed,
        speedMultiplier = s.speedParameter != null ? GetFloat(s.speedParameter) : 1f,
        loop = s.loop,
    };

    public float GetLayerWeight(int layerIndex) => (uint)layerIndex < (uint)_layers.Length ? _layers[layerIndex].weight : 0f;
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if ((uint)layerIndex < (uint)_layers.Length) _layers[layerIndex].weight = Math.Clamp(weight, 0f, 1f);
    }
    public string GetLayerName(int layerIndex) => Active is { } c && (uint)layerIndex < (uint)c.layers.Count ? c.layers[layerIndex].name : "";
    public int GetLayerIndex(string layerName)
    {
        var c = Active;
        if (c == null) return -1;
        for (int i = 0; i < c.layers.Count; i++) if (c.layers[i].name == layerName) return i;
        return -1;
    }

    /// <summary>Back to the default states and parameter values.</summary>
    public void Rebind() => ResetToDefaults();

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds now (before speed).</summary>
    public void Update(float deltaTime) => Step(deltaTime);

    // ---- frame step ----

    internal void Step(float dt)
    {
        // A negative speed plays states backwards, while fades still move forward; at speed 0
        // states and fades stand still, but poses and IK are applied all the same.
        dt *= speed;
        var c = Active;
        if (c != null)
        {
            EnsureLayers();
            for (int l = 0; l < _layers.Length && l < c.layers.Count; l++) StepLayer(c.layers[l], ref _layers[l], dt);
        }
        // Must come before the poses and IK. IK blends from where a bone stands, so without this
        // each frame would start from the last result and creep toward the goal. It also means
        // that a recorded transform is set back to its rest pose every step, whoever moved it.
        RestorePose();
        ApplyPoses(c, dt);
        RunIK(c);
    }

    private void StepLayer(AnimatorControllerLayer layer, ref LayerState ls, float dt)
    {
        // Layers that EnsureLayers added have no state yet and start in their default state here;
        // without one the layer idles.
        if (ls.current == null)
        {
            if (layer.defaultState == null) return;
            ls.current = layer.defaultState;
            ls.time = 0f;
        }
        var s = ls.current;
        float stateSpeed = s.speed * (s.speedParameter != null ? GetFloat(s.speedParameter) : 1f);
        // The normalised times before and after this step are kept so that PassedExitTime can tell
        // whether an exit time was crossed within it.
        float before = ls.time / s.length;
        ls.time += dt * stateSpeed;
        float after = ls.time / s.length;
        // Follows the animator's speed but not the state's own speed. The absolute value keeps a
        // fade from running backwards.
        if (ls.fade < 1f) ls.fade = ls.fadeDuration > 0f ? MathF.Min(1f, ls.fade + MathF.Abs(dt) / ls.fadeDuration) : 1f;

        // Any-state transitions are tried first. At most one transition is taken per layer and
        // step.
        var t = Pick(layer.anyStateTransitions, s, before, after) ?? Pick(s.transitions, s, before, after);
        if (t == null) return;
        // Only triggers tested by the transition taken are used up. Layers step in order, so a
        // trigger consumed here is already clear for the layers after this one.
        foreach (var cond in t.conditions)
            if (Existing(StringToHash(cond.parameter)) is { type: AnimatorControllerParameterType.Trigger } p) { p.b = false; p.f = 0; p.i = 0; }
        ls.previous = s;
        ls.current = t.destination;
        // The offset is a share of the target's length: 0.5 into a 3 second state starts at 1.5
        // seconds. The duration below is in seconds.
        ls.time = t.offset * t.destination.length;
        ls.fadeDuration = t.duration;
        ls.fade = t.duration > 0f ? 0f : 1f;
    }

    /// <summary>
    /// Returns the first transition in list order whose tests all pass, so the order of the list is
    /// its priority.
    /// </summary>
    private AnimatorStateTransition? Pick(List<AnimatorStateTransition> list, AnimatorState current, float before, float after)
    {
        foreach (var t in list)
        {
            if (t.mute || t.destination == null) continue;
            if (!t.canTransitionToSelf && ReferenceEquals(t.destination, current)) continue;
            // With neither an exit time nor a condition there is nothing to set it off, so it is
            // never taken.
            if (!t.hasExitTime && t.conditions.Count == 0) continue;
            if (t.hasExitTime && !PassedExitTime(current, t.exitTime, before, after)) continue;
            bool ok = true;
            foreach (var cond in t.conditions)
                if (!Holds(cond)) { ok = false; break; }
            if (ok) return t;
        }
        return null;
    }

    private static bool PassedExitTime(AnimatorState s, float exit, float before, float after)
    {
        // A one-shot state stays past its exit time, so the conditions may come true later and
        // still fire. The same holds for a looping state with an exit time of 1 or more.
        if (!s.loop || exit >= 1f) return after >= exit;
        // a looping state passes an exit time below 1 once in every loop
        float mark = MathF.Floor(after - exit) + exit;
        // With exit 0.75, going from 1.7 to 1.8 gives mark 1.75, which lies in the step and
        // passes; from 1.8 to 1.9 it is behind and fails. At 0.5 the mark is -0.25, which the
        // first test rejects. Any conditions must therefore hold in the very step that crosses the
        // mark.
        return mark >= exit && mark > before && mark <= after;
    }

    private bool Holds(AnimatorCondition c)
    {
        var p = Existing(StringToHash(c.parameter));
        // An unknown parameter fails every mode, even IfNot and NotEqual.
        if (p == null) return false;
        float v = p.type == AnimatorControllerParameterType.Float ? p.f : p.i;
        return c.mode switch
        {
            AnimatorConditionMode.If => p.b,
            AnimatorConditionMode.IfNot => !p.b,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => p.type == AnimatorControllerParameterType.Int ? p.i == (int)c.threshold : v == c.threshold,
            AnimatorConditionMode.NotEqual => p.type == AnimatorControllerParameterType.Int ? p.i != (int)c.threshold : v != c.threshold,
            _ => false,
        };
    }

    // ---- procedural pose ----

    private readonly Dictionary<Transform, (Vector3 pos, Quaternion rot)> _rest = new();
    /// <summary>
    /// What a channel carries from step to step depends on its kind: a share of a cycle for Bob,
    /// degrees for Spin and Swing, the last weight for StatePose.
    /// </summary>
    private readonly Dictionary<PoseChannel, float> _phase = new();

    private void RestorePose()
    {
        // Destroyed transforms are skipped, since they can no longer be written to.
        foreach (var kv in _rest)
            if (!kv.Key._dead) kv.Key.SetLocalPositionAndRotation(kv.Value.pos, kv.Value.rot);
    }

    /// <summary>
    /// Every transform the animator is about to move must pass through here first: the first call
    /// records its rest pose, which is only right while the transform is still unmoved.
    /// </summary>
    private Transform? Own(Transform? t)
    {
        if (t == null || t._dead) return null;
        if (!_rest.ContainsKey(t)) _rest[t] = (t.localPosition, t.localRotation);
        return t;
    }

    /// <summary>
    /// A channel without a parameter runs at full strength; one whose parameter is missing gets 0.
    /// Bools and triggers count as 1 or 0.
    /// </summary>
    private float Drive(PoseChannel ch) =>
        ch.parameter == null ? 1f : Existing(StringToHash(ch.parameter)) is { } p ? (p.type == AnimatorControllerParameterType.Float ? p.f : p.type == AnimatorControllerParameterType.Int ? p.i : p.b ? 1f : 0f) : 0f;

    private void ApplyPoses(AnimatorController? c, float dt)
    {
        if (c == null || c.poses.Count == 0) return;
        foreach (var ch in c.poses)
        {
            var t = Own(string.IsNullOrEmpty(ch.target) ? transform : transform.Find(ch.target));
            if (t == null) continue;
            // Each channel works from the rest pose, not from the result of the one before. Of two
            // channels that set the position of one target the later wins, while a Bob and a Spin
            // on it combine.
            var rest = _rest[t];
            float v = Drive(ch);
            _phase.TryGetValue(ch, out float phase);
            var axis = Vec.Normalize(ch.axis);
            // A rotation or offset needs a direction, so an axis that comes out as zero falls back
            // to the Y axis.
            if (axis == Vector3.Zero) axis = Vector3.UnitY;
            switch (ch.kind)
            {
                case PoseKind.Bob:
                    // The parameter's size drives the pace without limit, but the height below
                    // only up to 1. At frequency 2, value 1 and a step of 0.1 seconds the phase
                    // moves by 0.2 of a cycle. The remainder keeps it small so precision does not
                    // fade.
                    phase = (phase + dt * ch.frequency * MathF.Abs(v)) % 1f;
                    t.localPosition = rest.pos + axis * (ch.amount * Math.Clamp(MathF.Abs(v), 0f, 1f) * MathF.Sin(phase * MathF.Tau));
                    break;
                case PoseKind.Spin:
                    // The amount is in degrees per second: 90 at value 1 turns 45 degrees in half
                    // a second, and a negative value turns the other way.
                    phase = (phase + ch.amount * v * dt) % 360f;
                    t.localRotation = rest.rot * Quaternion.CreateFromAxisAngle(axis, phase * (MathF.PI / 180f));
                    break;
                case PoseKind.Swing:
                {
                    float target = ch.amount * Math.Clamp(v, -1f, 1f);
                    // The amount is the angle at full value and the frequency the most degrees it
                    // may move per second: a swing to 30 at frequency 60 takes half a second. A
                    // frequency of zero or less snaps to the target.
                    phase = ch.frequency <= 0f ? target : Mathf.MoveTowards(phase, target, ch.frequency * MathF.Abs(dt));
                    t.localRotation = rest.rot * Quaternion.CreateFromAxisAngle(axis, phase * (MathF.PI / 180f));
                    break;
                }
                case PoseKind.StatePose:
                {
                    float w = StateWeight(ch.state);
                    phase = w;
                    t.localPosition = rest.pos + ch.offset * w;
                    t.localRotation = rest.rot * Quaternion.CreateFromAxisAngle(axis, ch.amount * w * (MathF.PI / 180f));
                    break;
                }
            }
            _phase[ch] = phase;
        }
    }

    /// <summary>How much the named state is in the pose: 1 while current (0 → 1 over a fade), fading out after.</summary>
    private float StateWeight(string? state)
    {
        if (state == null || _layers.Length == 0) return 0f;
        ref var ls = ref _layers[0];
        float fade = Math.Clamp(ls.fade, 0f, 1f);
        // Eases in and out: a fade of 0.25 gives about 0.16, 0.5 gives 0.5. The leaving state gets
        // 1 - f, so the two weights add up to 1.
        float f = fade * fade * (3f - 2f * fade);
        // Matches the short state name in layer 0 only. The current state is tested first, so a
        // state that transitions to itself fades in from 0 again.
        if (ls.current != null && ls.current.name == state) return f;
        if (ls.previous != null && ls.previous.name == state) return 1f - f;
        return 0f;
    }

    /// <summary>The procedural weight of a state in layer 0's pose (for renderers and tests).</summary>
    public float GetPoseWeight(string stateName) => StateWeight(stateName);

    // ---- IK ----

    private readonly Vector3[] _ikPos = new Vector3[4];
    /// <summary>
    /// Starts as identity because a default Quaternion is all zeros, which is no rotation.
    /// </summary>
    private readonly Quaternion[] _ikRot = { Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity };
    private readonly float[] _ikPosW = new float[4];
    private readonly float[] _ikRotW = new float[4];
    private Vector3 _lookAt;
    private float _lookWeight, _lookBody, _lookHead = 1f, _lookEyes, _lookClamp = 0.5f;
    /// <summary>
    /// Keeps misses as null as well, so an object without a given bone is not searched again each
    /// frame.
    /// </summary>
    private readonly Dictionary<HumanBodyBones, Transform?> _bones = new();

    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => _ikPos[(int)goal] = goalPosition;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) => _ikRot[(int)goal] = goalRotation;
    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => _ikPosW[(int)goal] = Math.Clamp(value, 0f, 1f);
    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => _ikRotW[(int)goal] = Math.Clamp(value, 0f, 1f);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ikPos[(int)goal];
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ikRot[(int)goal];
    public float GetIKPositionWeight(AvatarIKGoal goal) => _ikPosW[(int)goal];
    public float GetIKRotationWeight(AvatarIKGoal goal) => _ikRotW[(int)goal];

    public void SetLookAtPosition(Vector3 lookAtPosition) => _lookAt = lookAtPosition;
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _lookWeight = Math.Clamp(weight, 0f, 1f);
        _lookBody = Math.Clamp(bodyWeight, 0f, 1f);
        _lookHead = Math.Clamp(headWeight, 0f, 1f);
        _lookEyes = Math.Clamp(eyesWeight, 0f, 1f);
        _lookClamp = Math.Clamp(clampWeight, 0f, 1f);
    }
    public Vector3 lookAtPosition => _lookAt;
    public float lookAtWeight => _lookWeight;

    /// <summary>True when the object has a bone named like a body part (at least hips or head).</summary>
    public bool isHuman => GetBoneTransform(HumanBodyBones.Head) != null || GetBoneTransform(HumanBodyBones.Hips) != null;

    /// <summary>
    /// The descendant standing for a body part, found by name: the bone's name ("LeftHand", "Head"), ignoring
    /// case, spaces and underscores, optionally after a rig prefix ending in ':' ("rig:LeftHand"). Null when the
    /// object has no such child.
    /// </summary>
    public Transform? GetBoneTransform(HumanBodyBones humanBoneId)
    {
        // A kept bone that has since been destroyed is searched for again; a kept null is returned
        // as it is.
        if (_bones.TryGetValue(humanBoneId, out var t) && (t == null || !t._dead)) return t;
        t = SearchBone(transform, Normalize(humanBoneId.ToString()));
        _bones[humanBoneId] = t;
        return t;
    }

    /// <summary>
    /// Brings both sides to one form: "rig:Left_Hand" and the enum name LeftHand both become
    /// "lefthand".
    /// </summary>
    private static string Normalize(string s)
    {
        int colon = s.LastIndexOf(':');
        if (colon >= 0) s = s[(colon + 1)..];
        return s.Replace(" ", "").Replace("_", "").ToLowerInvariant();
    }

    private static Transform? SearchBone(Transform root, string key)
    {
        // Searches level by level, so the match nearest the root wins over a deeper one of the
        // same name. The root itself is not tested, and the whole normalised name must match.
        var queue = new Queue<Transform>();
        for (int i = 0; i < root.childCount; i++) queue.Enqueue(root.GetChild(i));
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (Normalize(t.name) == key) return t;
            for (int i = 0; i < t.childCount; i++) queue.Enqueue(t.GetChild(i));
        }
        return null;
    }

    private void RunIK(AnimatorController? c)
    {
        // With no behaviour that overrides the callback the weights are left as they were and no
        // bone is moved.
        if (!CallbackMaskAny()) return;
        // Goals count for one frame only: a behaviour has to set its weights again in each
        // callback or the bone returns to its pose. Positions and rotations are kept.
        Array.Clear(_ikPosW);
        Array.Clear(_ikRotW);
        _lookWeight = 0f;
        // At least one pass, so OnAnimatorIK(0) also runs when there is no controller.
        int layers = Math.Max(1, c?.layers.Count ?? 1);
        var engine = Engine.CurrentOrNull;
        for (int l = 0; l < layers; l++)
        {
            if (c != null && l < c.layers.Count && !c.layers[l].iKPass) continue;
            // Callbacks may add or remove components, so the loop runs over a snapshot, which the
            // finally block hands back to the pool even when something throws.
            var comps = PooledSnapshot.Take(gameObject._components, out int count);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    // Checked right before each call, as an earlier callback may have switched
                    // this behaviour off.
                    if (comps[i] is not Behaviour b || b is Animator || !b.isActiveAndEnabled) continue;
                    if (!CallbackMask.Overrides(b.GetType(), "OnAnimatorIK", IKArgs)) continue;
                    // An exception is logged for that behaviour and the rest still get their call.
                    try { b.CallAnimatorIK(l); }
                    catch (Exception e) { engine?.LogCallbackError(b, "OnAnimatorIK", e); }
                }
            }
            finally { PooledSnapshot.Return(comps, count); }
        }
        // Runs once after all layers, so when several callbacks set the same goal the last one
        // counts.
        ApplyIKToBones();
    }

    private bool CallbackMaskAny()
    {
        foreach (var comp in gameObject._components)
            if (comp is Behaviour b && b is not Animator && CallbackMask.Overrides(b.GetType(), "OnAnimatorIK", IKArgs)) return true;
        return false;
    }

    // one argument list for the look-up, not a new one each frame
    private static readonly Type[] IKArgs = { typeof(int) };

    /// <summary>
    /// Indexed by AvatarIKGoal, so both must list the limbs in the same order.
    /// </summary>
    private static readonly HumanBodyBones[] GoalBones = { HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot, HumanBodyBones.LeftHand, HumanBodyBones.RightHand };

    private void ApplyIKToBones()
    {
        for (int g = 0; g < 4; g++)
        {
            if (_ikPosW[g] <= 0f && _ikRotW[g] <= 0f) continue;
            // Own records the rest pose before the bone moves, so that the next step can undo this
            // frame's pull.
            var bone = Own(GetBoneTransform(GoalBones[g]));
            if (bone == null) continue;
            // Blends in world space from the posed bone: at weight 0.25 a bone at x = 0 with its
            // goal at x = 4 ends at x = 1.
            if (_ikPosW[g] > 0f) bone.position = Vector3.Lerp(bone.position, _ikPos[g], _ikPosW[g]);
            if (_ikRotW[g] > 0f) bone.rotation = Quaternion.Slerp(bone.rotation, _ikRot[g], _ikRotW[g]);
        }
        if (_lookWeight > 0f && _lookHead > 0f)
        {
            var head = Own(GetBoneTransform(HumanBodyBones.Head));
            if (head != null)
            {
                var dir = _lookAt - head.position;
                // With the target at the head itself there is no direction to look in, so the head
                // keeps its pose. Otherwise the two weights multiply: 0.5 and 0.8 turn it 0.4 of
                // the way.
                if (dir.LengthSquared() > 1e-8f)
                    head.rotation = Quaternion.Slerp(head.rotation, Quat.LookRotation(dir, Vector3.UnitY), _lookWeight * _lookHead);
            }
        }
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        // Fills the layers on the first enabling only. Later ones find them filled and carry on
        // from the state that OnDisable left.
        if (_layers.Length == 0 && Active != null) ResetToDefaults();
        Engine.CurrentOrNull?.GetSystem<AnimatorSystem>().Add(this);
    }

    protected override void OnDisable()
    {
        Engine.CurrentOrNull?.GetSystem<AnimatorSystem>().Remove(this);
        // Disabling just the component on an active object keeps states and pose; only hiding the
        // object resets them.
        if (!gameObject.activeInHierarchy && !keepAnimatorStateOnDisable)
        {
            // Has to precede the reset, which forgets the rest poses.
            RestorePose();
            var keepImplicit = _implicit;
            ResetToDefaults();
            _implicit = keepImplicit;
        }
    }
}

/// <summary>Advances every enabled animator on an active object once per frame (after routines, before LateUpdate).</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();
    public override int Order => -20;

    /// <summary>
    /// The flag on the animator keeps it from being listed twice, and so stepped twice a frame,
    /// without searching the list.
    /// </summary>
    internal void Add(Animator a) { if (!a._registered) { a._registered = true; _animators.Add(a); } }
    internal void Remove(Animator a) { if (a._registered) { a._registered = false; _animators.Remove(a); } }

    protected internal override void TweenUpdate()
    {
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        // The count is read anew on each pass, so an animator enabled during another's step is
        // still advanced in this frame.
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            // The index steps back after the removal because the next animator has moved into this
            // slot.
            if (a._dead) { a._registered = false; _animators.RemoveAt(i--); continue; }
            // Each step is guarded on its own, so an exception in one animator is logged and the
            // others still advance.
            try { a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? udt : dt); }
            catch (Exception e) { Debug.LogException(e, a.name); }
        }
    }
}
