namespace Fieldwork.Engine;

/// <summary>One post-processing effect's settings inside a <see cref="VolumeProfile"/>; <see cref="active"/> is
/// its on switch.</summary>
public abstract class VolumeComponent
{
    public bool active = true;
}

/// <summary>Glow around bright pixels. The desktop renderer draws a cheap bloom when the main camera has
/// post-processing on and the scene's volume holds an active bloom.</summary>
public sealed class Bloom : VolumeComponent
{
    public float intensity = 1f;
    public float threshold = 0.9f;
    public float scatter = 0.7f;
    public Color tint = Color.white;
}

/// <summary>Colour adjustments (exposure in stops, saturation −100..100).</summary>
public sealed class ColorAdjustments : VolumeComponent
{
    public float postExposure;
    public float saturation;
    public float contrast;
}

/// <summary>Darkened screen corners.</summary>
public sealed class Vignette : VolumeComponent
{
    public float intensity = 0.3f;
    public Color color = Color.black;
}

/// <summary>A set of effect settings shared by volumes.</summary>
public sealed class VolumeProfile
{
    public string name = "Profile";
    public readonly List<VolumeComponent> components = new();

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in components)
            if (c is T t) { component = t; return true; }
        component = null!;
        return false;
    }

    public bool Has<T>() where T : VolumeComponent => TryGet<T>(out _);

    /// <summary>Adds (or returns the existing) effect of type <typeparamref name="T"/>.</summary>
    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        if (TryGet<T>(out var existing)) return existing;
        var c = new T();
        components.Add(c);
        return c;
    }

    public void Remove<T>() where T : VolumeComponent => components.RemoveAll(c => c is T);
}

/// <summary>Applies a post-processing profile to the cameras: global volumes everywhere, the others inside
/// their colliders (recorded; the desktop renderer reads the global ones).</summary>
public sealed class Volume : Behaviour
{
    public bool isGlobal = true;
    public float weight = 1f;
    public float priority;
    private VolumeProfile? _shared;

    public VolumeProfile? sharedProfile { get => _shared; set => _shared = value; }
    /// <summary>The profile this volume uses (created on first access when none was set).</summary>
    public VolumeProfile profile { get => _shared ??= new VolumeProfile(); set => _shared = value; }
    public bool HasInstantiatedProfile() => _shared != null;
}
