namespace Fieldwork.Engine;

/// <summary>Base of every collider. The physics layer fills in shapes, bounds and queries.</summary>
public abstract partial class Collider : Behaviour
{
}

/// <summary>A contact report between two colliders.</summary>
public sealed partial class Collision
{
}
