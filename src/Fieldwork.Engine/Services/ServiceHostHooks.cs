using System.Runtime.CompilerServices;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Services;

/// <summary>Hands the hosts' script commands their way into the simulated services.</summary>
internal static class ServiceHostHooks
{
#pragma warning disable CA2255 // the hosts read these hooks before any service is touched
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        HostHooks.SetAdsFill = on => SimulatedServices.Current.AdsFill = on;
    }
}
