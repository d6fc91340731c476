/*
 * Opens a window around the engine, starts the scene and runs frames until a limit, the script,
 * the player or the game ends the loop. The input source is set before the host is built, because
 * the host's constructor wraps the source it finds. Returns 2 if opening fails, otherwise the
 * host's 0 or 1.
 */
using Fieldwork.Desktop.Platform;
using Fieldwork.Engine;

namespace Fieldwork.Desktop;

using Engine = Fieldwork.Engine.Engine;

/// <summary>Runs the game in the desktop window on the wall clock.</summary>
internal static class WindowRunner
{
    public static int Run(Engine engine, Options options, VirtualInput input, ScriptDriver? script)
    {
        // scripted input is polled before the window's own devices
        engine.InputSource = input;
        // sound only with a window; headless runs keep the silent backend
        Fieldwork.Desktop.Audio.RaylibAudioBackend.Install();
        WindowHost host;
        try
        {
            // Keeps the host from quitting the engine when its loop ends.
            var window = new WindowOptions { SendQuitOnExit = false };
            if (options.Window is { } size) (window.Width, window.Height) = size;
            host = new WindowHost(engine, window);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error: cannot open the window ({e.Message}); use --headless to run without one");
            return 2;
        }
        using (host)
        {
            // Starts once the host has installed renderer, platform and screen size.
            engine.Start(options.Scene);
            if (script != null)
            {
                script.Screenshot = host.RequestScreenshot;
                // Prepares the first frame; ShouldStop runs after a tick, so it prepares only
                // later ones.
                script.BeforeFrame();
            }
            long frames = 0;
            bool ShouldStop()
            {
                frames++;
                // Counted after the tick: a limit of 3 stops after the third frame, and 0 still
                // lets one run.
                if (options.Frames is { } maxFrames && frames >= maxFrames) return true;
                if (options.Seconds is { } maxSeconds && Time.realtimeSinceStartupAsDouble >= maxSeconds) return true;
                if (script == null) return false;
                script.BeforeFrame();
                return script.Finished;
            }
            return host.Run(ShouldStop, options.Screenshot);
        }
    }
}
