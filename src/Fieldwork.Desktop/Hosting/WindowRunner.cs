using Fieldwork.Engine;

namespace Fieldwork.Desktop;

using Engine = Fieldwork.Engine.Engine;

/// <summary>Runs the game in the desktop window on the wall clock.</summary>
internal static class WindowRunner
{
    public static int Run(Engine engine, Options options, VirtualInput input, ScriptDriver? script)
    {
        Debug.LogError("The window host is not available in this build; use --headless");
        return 2;
    }
}
