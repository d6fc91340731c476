namespace Fieldwork.Engine.Services;

/// <summary>Advances the simulated services once per frame, after routines and delayed calls.</summary>
public sealed class ServiceTicker : EngineSystem
{
    public override int Order => 100;

    protected internal override void TweenUpdate() => SimulatedServices.Existing?.Tick();

    protected internal override void PreRender() => SimulatedServices.Existing?.PreRender();

    protected internal override void Shutdown() => SimulatedServices.Existing?.Shutdown();
}
