namespace Fieldwork.Desktop;

/// <summary>Parses the command line and runs the game headless or in a window.</summary>
public static class Launcher
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("not yet");
        return 2;
    }
}
