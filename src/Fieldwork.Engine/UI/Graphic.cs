namespace Fieldwork.Engine;

/// <summary>Base of everything a canvas draws.</summary>
public abstract class Graphic : Behaviour
{
}
