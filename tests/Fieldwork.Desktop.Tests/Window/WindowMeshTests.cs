/*
 * Checks in a real window that the renderer follows meshes made in code: their vertex colours,
 * later changes to them, a transparent panel in front, and their release after a scene switch.
 * Both tests put a helper behaviour into the frame loop, Recolour to edit a mesh or SceneSwitcher
 * to read the cache count and load a scene, and assert once WindowRun.Run has returned. Frame
 * numbers tie the parts together: the frames on which a helper acts must stay below the frame
 * count given to Run.
 */
using Fieldwork.Desktop.Platform;
using Xunit.Abstractions;

namespace Fieldwork.Desktop.Tests.Window;

public sealed class WindowMeshTests
{
    private readonly ITestOutputHelper _out;
    public WindowMeshTests(ITestOutputHelper output) => _out = output;

    /// <summary>Repaints the mesh's vertex colours on its third frame.</summary>
    private sealed class Recolour : Behaviour
    {
        public Mesh? mesh;
        private int _frames;
        protected override void Update()
        {
            // The counter runs even while mesh is null, and just the third frame passes, so the
            // change happens once at most. The picture requested before the loop shows the old
            // colours, the one written at the end of the 6 frames the new ones.
            if (++_frames != 3 || mesh == null) return;
            mesh.colors = Enumerable.Repeat(new Color(0.1f, 0.2f, 1f), mesh.vertices.Length).ToArray();
            mesh.MarkChanged();
        }
    }

    /// <summary>
    /// Makes a new mesh per call, which the cache test needs in order to count three. The two
    /// triangles share the diagonal from corner 0 to corner 2 and run clockwise as seen from -Z.
    /// </summary>
    private static Mesh ColouredQuad()
    {
        // left edge red, right edge green; wound for a viewer at -Z
        var m = new Mesh
        {
            name = "Coloured",
            vertices = new[] { new Vector3(-2, -1, 0), new Vector3(2, -1, 0), new Vector3(2, 1, 0), new Vector3(-2, 1, 0) },
            colors = new[] { new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 1, 0), new Color(1, 0, 0) },
            triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        // Comes after the vertices and triangles, since the normals are derived from them.
        m.RecalculateNormals();
        return m;
    }

    [WindowFact]
    public void Procedural_meshes_show_vertex_colours_follow_changes_and_blend_transparent_materials()
    {
        string before = WindowRun.TempPng("mesh-before"), after = WindowRun.TempPng("mesh-after");
        try
        {
            Mesh? mesh = null;
            var result = WindowRun.Run(() =>
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" };
                var camera = cam.AddComponent<Camera>();
                camera.backgroundColor = Color.black;
                cam.transform.position = new Vector3(0, 0, -5);

                var go = new GameObject("Procedural");
                go.AddComponent<MeshFilter>().mesh = mesh = ColouredQuad();
                go.AddComponent<MeshRenderer>();
                go.AddComponent<Recolour>().mesh = mesh;

                // a half-transparent white panel in front of the lower middle of the quad
                var glass = GameObject.CreatePrimitive(PrimitiveType.Quad);
                glass.name = "Glass";
                glass.transform.position = new Vector3(0, -0.5f, -1);
                glass.GetComponent<MeshRenderer>()!.material.color = new Color(1, 1, 1, 0.5f);
                // No light is added to this scene, so the emission gives the panel brightness of
                // its own.
                glass.GetComponent<MeshRenderer>()!.material.emissionColor = new Color(0.5f, 0.5f, 0.5f);
            }, frames: 6, after, configure: w => w.RequestScreenshot(before));
            Assert.Equal(0, result.ExitCode);

            var cam = (w: 1280, h: 720);
            // Gives pixels with y counted from the bottom, plus the depth. For (-1.8, 0.5, 0), z
            // is 5 and z * t is 2.887, so x = (-1.8 / 5.132 * 0.5 + 0.5) * 1280 = 415 and y = (0.5
            // / 2.887 * 0.5 + 0.5) * 720 = 422.
            Vector3 Project(Vector3 p)
            {
                // the same perspective the engine's camera uses: 60 degrees vertical, camera at (0, 0, -5)
                float t = MathF.Tan(30f * MathF.PI / 180f), aspect = (float)cam.w / cam.h, z = p.Z + 5f;
                return new Vector3((p.X / (z * t * aspect) * 0.5f + 0.5f) * cam.w, (p.Y / (z * t) * 0.5f + 0.5f) * cam.h, z);
            }

            var (w, h, px) = WindowRun.ReadPng(before);
            // Flips y because the picture's first row is the top: y 422 reads row 720 - 1 - 422 =
            // 297. Nothing is clamped, so the point must lie inside the picture. Both pictures are
            // read with the first one's size.
            Color At(byte[] img, Vector3 s)
            {
                int i = ((h - 1 - (int)s.Y) * w + (int)s.X) * 4;
                return new Color(img[i] / 255f, img[i + 1] / 255f, img[i + 2] / 255f);
            }
            var left = At(px, Project(new Vector3(-1.8f, 0.5f, 0)));
            var right = At(px, Project(new Vector3(1.8f, 0.5f, 0)));
            _out.WriteLine($"left {left}, right {right}");
            // The probe at x = -1.8 is 0.2 / 4 = 5 % of the way from red to green, so red leads by
            // far more than the margin even when shading dims it.
            Assert.True(left.r > left.g + 0.3f, $"the -X edge is red, saw {left}");
            Assert.True(right.g > right.r + 0.3f, $"the +X edge is green, saw {right}");

            var (_, _, px2) = WindowRun.ReadPng(after);
            var changed = At(px2, Project(new Vector3(-1.8f, 0.5f, 0)));
            Assert.True(changed.b > changed.r + 0.3f, $"new vertex colours are uploaded after MarkChanged, saw {changed}");

            // through the glass: the quad's blue mixed with white, neither of them alone
            var glass = At(px2, Project(new Vector3(0, -0.7f, -1)));
            // The line of sight through (0, -0.7, -1) meets the quad at y = -0.7 * 5 / 4 = -0.875,
            // still above its lower edge at -1. The quad alone would leave red near 0.1, and the
            // panel alone would have red equal to blue.
            Assert.True(glass.r > 0.3f && glass.b > glass.r + 0.05f, $"the transparent panel blends over what is behind it, saw {glass}");
        }
        finally
        {
            WindowRun.Keep(after, "window-mesh.png");
            File.Delete(before);
            File.Delete(after);
        }
    }

    /// <summary>Loads "Empty" on its 20th frame and notes what the window holds 40 frames later.</summary>
    private sealed class SceneSwitcher : Behaviour
    {
        public WindowHost? window;
        /// <summary>
        /// Starting at -1 tells a count that was not taken from a true 0, the value expected after
        /// the switch.
        /// </summary>
        public int heldBefore = -1, heldAfter = -1;
        private int _frames;
        protected override void Update()
        {
            _frames++;
            if (_frames == 20)
            {
                heldBefore = window!.Renderer.CachedMeshCount;
                SceneManager.LoadScene("Empty");
            }
            if (_frames == 60) heldAfter = window!.Renderer.CachedMeshCount;
        }
    }

    [WindowFact]
    public void The_meshes_of_an_unloaded_scene_are_let_go_soon_after_the_switch()
    {
        SceneSwitcher? switcher = null;
        var result = WindowRun.Run(() =>
        {
            var scenes = Fieldwork.Engine.Engine.Current.Scenes;
            scenes.Register("Meshes", () =>
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" };
                cam.AddComponent<Camera>();
                cam.transform.position = new Vector3(0, 0, -5);
                for (int i = 0; i < 3; i++)
                {
                    var go = new GameObject("Procedural" + i);
                    go.transform.position = new Vector3(i - 1, 0, 0);
                    go.AddComponent<MeshFilter>().mesh = ColouredQuad();
                    go.AddComponent<MeshRenderer>();
                }
            });
            scenes.Register("Empty", () =>
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" };
                cam.AddComponent<Camera>();
            });
            scenes.LoadNow("Meshes");
            var keeper = new GameObject("Switcher");
            // Without this the switcher would go with the Meshes scene, and heldAfter would stay
            // at -1.
            EngineObject.DontDestroyOnLoad(keeper);
            switcher = keeper.AddComponent<SceneSwitcher>();
        }, frames: 70, null, configure: w => switcher!.window = w);
        Assert.Equal(0, result.ExitCode);
        Assert.Equal(3, switcher!.heldBefore);
        Assert.Equal(0, switcher.heldAfter);
    }
}
