/*
 * Draws a small world of coloured primitives in a window and checks the written PNG for
 * orientation, placement and the interface on top. BuildScene lays out the world, which other
 * window tests reuse, and ButtonPass paints a button over it. Before the loop starts the test lets
 * the camera project four objects, and afterwards it looks for their colours at those points,
 * which works because nothing in the scene moves. Projected points count y from the bottom, while
 * ButtonPass and the PNG count from the top, so the local function At converts.
 */
using Fieldwork.Desktop.Platform;
using Fieldwork.Desktop.Rendering;
using Raylib_cs;
using Xunit.Abstractions;

namespace Fieldwork.Desktop.Tests.Window;

using Engine = Fieldwork.Engine.Engine;

public sealed class WindowSmokeTests
{
    private readonly ITestOutputHelper _out;
    public WindowSmokeTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Serves both as the camera's background and as the expected pixel, so a change here keeps the
    /// two in step.
    /// </summary>
    private static readonly Color Sky = new(0.53f, 0.75f, 0.92f);
    private static readonly Color ButtonColor = new(0.9f, 0.45f, 0.1f);

    /// <summary>Ground, a red cube to the right (+X), a blue sphere to the left, a yellow cylinder further away
    /// (+Z), a capsule and a quad, a camera at -Z looking along +Z and a sun.</summary>
    internal static void BuildScene()
    {
        // The tag is what Camera.main goes by when the test asks for projections.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Sky;
        cam.transform.position = new Vector3(0, 2.5f, -10);
        cam.transform.LookAt(new Vector3(0, 0.5f, 0));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().type = LightType.Directional;
        sun.transform.rotation = Quaternion.Euler(50, -30, 0);

        Primitive(PrimitiveType.Plane, "Ground", Vector3.Zero, new Color(0.3f, 0.6f, 0.2f)).transform.localScale = new Vector3(4, 1, 4);
        Primitive(PrimitiveType.Cube, "Red Cube", new Vector3(3, 0.5f, 0), new Color(0.9f, 0.1f, 0.1f));
        Primitive(PrimitiveType.Sphere, "Blue Sphere", new Vector3(-3, 0.5f, 0), new Color(0.1f, 0.2f, 0.9f));
        Primitive(PrimitiveType.Cylinder, "Yellow Cylinder", new Vector3(0, 1, 4), new Color(0.95f, 0.85f, 0.1f));
        Primitive(PrimitiveType.Capsule, "Capsule", new Vector3(-1, 1, -2), new Color(0.9f, 0.9f, 0.9f));
        // The capsule at x = -1 and this quad at x = 1.2 stand on either side of x = 0, the plane
        // in which the camera sees the yellow cylinder. Moving either into it could hide the
        // cylinder from its probe.
        var quad = Primitive(PrimitiveType.Quad, "Quad", new Vector3(1.2f, 1.2f, -3), new Color(0.8f, 0.2f, 0.8f));
        quad.transform.localScale = new Vector3(0.8f, 0.8f, 1);
    }

    private static GameObject Primitive(PrimitiveType type, string name, Vector3 at, Color color)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = name;
        go.transform.position = at;
        go.GetComponent<MeshRenderer>()!.material.color = color;
        return go;
    }

    /// <summary>A button and a label drawn through the interface painter (top-left at 40, 40 in window pixels).</summary>
    private sealed class ButtonPass : IScreenPass
    {
        public void Draw(Engine engine, UiPainter painter)
        {
            var r = new Rectangle(40, 40, 240, 70);
            painter.Rounded(r, RaylibSpace.ToRaylib(ButtonColor), 12);
            painter.Text("Play", r, 32, UiAlign.Middle, UiAlign.Middle, Raylib_cs.Color.White);
            painter.Text("Fieldwork", new Rectangle(40, 130, 400, 40), 28, UiAlign.Start, UiAlign.Start, Raylib_cs.Color.Black);
        }
    }

    [WindowFact]
    public void Window_draws_the_scene_the_right_way_round_and_writes_the_screenshot()
    {
        string png = WindowRun.TempPng("smoke");
        string midRun = WindowRun.TempPng("mid");
        // Filled on the window thread before the loop and read after Run has joined that thread.
        var expected = new Dictionary<string, Vector3>();
        try
        {
            var result = WindowRun.Run(BuildScene, frames: 6, png, configure: w =>
            {
                w.Renderer.ScreenPasses.Add(new ButtonPass());
                w.RequestScreenshot(midRun);
                var cam = Camera.main!;
                foreach (var n in new[] { "Red Cube", "Blue Sphere", "Yellow Cylinder", "Quad" })
                    expected[n] = cam.WorldToScreenPoint(GameObject.Find(n)!.transform.position);
            });
            _out.WriteLine($"{result.Frames} frames in {result.Seconds:F2} s");
            Assert.Equal(0, result.ExitCode);
            Assert.True(File.Exists(midRun), "a screenshot asked for during the run is written at the next frame");

            var (w, h, px) = WindowRun.ReadPng(png);
            Assert.Equal((1280, 720), (w, h));
            Color At(float x, float yFromBottom)
            {
                // Flips to rows from the top and clamps to the picture: with h = 720, 3 from the
                // bottom is row 716, and h - 3 is row 2.
                int ix = Math.Clamp((int)x, 0, w - 1), iy = Math.Clamp(h - 1 - (int)yFromBottom, 0, h - 1);
                int i = (iy * w + ix) * 4;
                return new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f);
            }

            var distinct = new HashSet<int>();
            // Looks at one pixel in 97, about 9500 of 921600, with red, green and blue packed into
            // one int. 97 shares no factor with the width of 1280, so the samples drift across the
            // columns.
            for (int i = 0; i < px.Length; i += 4 * 97) distinct.Add(px[i] | px[i + 1] << 8 | px[i + 2] << 16);
            Assert.True(distinct.Count > 20, $"the picture is nearly one flat colour ({distinct.Count} colours)");

            // sky at the top, ground at the bottom: Y is up
            var top = At(w / 2f, h - 3);
            Assert.True(Near(top, Sky, 0.05f), $"top of the picture should be the sky, was {top}");
            var bottom = At(w / 2f, 3);
            // Lighting changes the brightness of the ground, so the check asks which channel leads
            // instead of expecting its exact colour; the object checks below do the same.
            Assert.True(bottom.g > bottom.r && bottom.g > bottom.b, $"bottom of the picture should be the ground, was {bottom}");

            // +X on the right, +Z away from the camera: each object is where the camera's projection puts it
            var red = expected["Red Cube"];
            // Guards the projection itself: a camera and a picture mirrored alike would agree at
            // the probe and pass the colour check that follows.
            Assert.True(red.X > w / 2f, "the cube at +X projects to the right half");
            var c = At(red.X, red.Y);
            Assert.True(c.r > c.g + 0.2f && c.r > c.b + 0.2f, $"the red cube should be at {red}, saw {c}");
            var blue = expected["Blue Sphere"];
            c = At(blue.X, blue.Y);
            Assert.True(c.b > c.r + 0.2f && c.b > c.g + 0.1f, $"the blue sphere should be at {blue}, saw {c}");
            var yellow = expected["Yellow Cylinder"];
            c = At(yellow.X, yellow.Y);
            Assert.True(c.r > 0.4f && c.g > 0.35f && c.b < c.g - 0.2f, $"the yellow cylinder should be at {yellow}, saw {c}");
            // the quad faces -Z, towards the camera: visible with back faces culled
            var quad = expected["Quad"];
            c = At(quad.X, quad.Y);
            Assert.True(c.r > c.g + 0.2f && c.b > c.g + 0.2f, $"the quad should be at {quad} facing the camera, saw {c}");

            // interface on top: the button at window pixels (40..280, 40..110) from the top left
            c = At(60, h - 60);
            // The probe lands on pixel (60, 59), 20 in from the button's left edge and 19 below
            // its top: past the corner radius of 12 and left of the centred label.
            Assert.True(Near(c, ButtonColor, 0.08f), $"the button should be drawn over the scene, saw {c}");
            Assert.DoesNotContain(result.Logs, l => l.Level == LogLevel.Error);
        }
        finally
        {
            // The copy has to come before the delete. Keep skips a missing file and File.Delete
            // accepts one, so a run that failed early still reports its own error.
            WindowRun.Keep(png, "window-smoke.png");
            File.Delete(png);
            File.Delete(midRun);
        }
    }

    /// <summary>
    /// Compares channel by channel and leaves alpha out. A tolerance of 0.05 allows 12 steps of
    /// 255.
    /// </summary>
    private static bool Near(Color a, Color b, float tol) =>
        MathF.Abs(a.r - b.r) <= tol && MathF.Abs(a.g - b.g) <= tol && MathF.Abs(a.b - b.b) <= tol;
}
