/*
 * Covers three parts that draw or pull along a line: dashes, dots and the tow rope. The Dashes and
 * Dots helpers lay the end points along Z from the origin, so the Z values read by Zs describe the
 * whole drawn shape. They return before any frame has run, which lets a test change lengths,
 * spacing or material before the part first draws.
 */
namespace Fieldwork.Game.Tests.OpenWorld;

public sealed class LinePartsTests : PartsBed
{
    private (DrawDottedLine dashes, LineRenderer line, GameObject end) Dashes(float distance)
    {
        var go = Go("Path");
        var line = go.AddComponent<LineRenderer>();
        var dashes = go.AddComponent<DrawDottedLine>();
        dashes.lineRenderer = line;
        dashes.customMaterial = new Material(Color.white, "Dash");
        dashes.startPointObject = Go("Start");
        var end = Go("End", new Vector3(0, 0, distance));
        dashes.endPointObject = end;
        return (dashes, line, end);
    }

    /// <summary>
    /// Rounding to three decimals keeps float error out of the exact comparison of whole arrays.
    /// </summary>
    private static float[] Zs(LineRenderer line) =>
        Enumerable.Range(0, line.positionCount).Select(i => MathF.Round(line.GetPosition(i).Z, 3)).ToArray();

    /// <summary>
    /// Two values make one dash. With 0.5 m dashes and 0.5 m spaces, a 2 m line gives 0 to 0.5 and
    /// 1 to 1.5, and a line of no length gives no positions.
    /// </summary>
    [Theory]
    [InlineData(2f, new[] { 0f, 0.5f, 1f, 1.5f })]
    // the last dash would end past the end point: it stops there instead of leaving a stray position
    [InlineData(1.2f, new[] { 0f, 0.5f, 1f, 1.2f })]
    [InlineData(0f, new float[0])]
    public void Dashes_are_drawn_two_positions_each_and_never_past_the_end(float distance, float[] expected)
    {
        var (_, line, _) = Dashes(distance);
        Host.Step(2);
        Assert.True(line.dashed);
        Assert.Equal(0.05f, line.startWidth);
        Assert.Equal(expected, Zs(line));
        Assert.Empty(Host.Errors);
    }

    /// <summary>
    /// The sum is what counts: 0 + 0, 0.5 - 0.5 and -1 + 0 are all zero or less, so stepping along
    /// the line by that sum would never reach the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -0.5f)]
    [InlineData(-1f, 0f)]
    public void A_dash_and_space_of_nothing_draw_nothing_and_warn_once(float dash, float space)
    {
        var (dashes, line, _) = Dashes(2f);
        dashes.dashLength = dash;
        dashes.spaceLength = space;
        // Five frames show that the warning is not repeated on each redraw.
        Host.Step(5);
        Assert.Equal(0, line.positionCount);
        Assert.Single(Host.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("dash plus space"));
    }

    [Fact]
    public void A_dashed_line_without_its_material_says_so()
    {
        var (dashes, _, _) = Dashes(2f);
        dashes.customMaterial = null;
        Host.Step();
        Assert.True(Host.HasLog("Custom Material not assigned!", LogLevel.Error));
    }

    private (DrawLine dots, LineRenderer line, GameObject b) Dots(float distance)
    {
        var go = Go("Dots");
        var line = go.AddComponent<LineRenderer>();
        var dots = go.AddComponent<DrawLine>();
        dots.pointA = Go("A").transform;
        var b = Go("B", new Vector3(0, 0, distance));
        dots.pointB = b.transform;
        return (dots, line, b);
    }

    [Fact]
    public void Dots_are_redrawn_as_the_ends_move_and_keep_their_last_shape_once_an_end_is_gone()
    {
        var (_, line, b) = Dots(1f);
        Host.Step(2);
        // A dot is a 0.05 m stroke every 0.5 m, so 1 m holds dots at 0 and 0.5. At 1.6 m there are
        // four, at 0, 0.5, 1 and 1.5, which makes eight positions with the last at 1.55.
        Assert.Equal(new[] { 0f, 0.05f, 0.5f, 0.55f }, Zs(line));

        b.transform.position = new Vector3(0, 0, 1.6f);
        Host.AdvanceGame(0.1f);
        Assert.Equal(8, line.positionCount);

        EngineObject.Destroy(b);
        Host.AdvanceGame(0.2f);
        Assert.Equal(8, line.positionCount);
        Assert.Equal(1.55f, MathF.Round(line.GetPosition(7).Z, 3));
    }

    [Fact]
    public void A_dot_spacing_of_nothing_draws_nothing_and_warns_once()
    {
        var (dots, line, _) = Dots(1f);
        dots.dotSpacing = 0f;
        Host.AdvanceGame(0.5f);
        Assert.Equal(0, line.positionCount);
        Assert.Single(Host.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("dot spacing"));
    }

    /// <summary>
    /// Both rows fit a spring of 10 times distance / 5, capped at 10: 2.5 m gives 5, and 7 m is
    /// past the cap.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 5f)]
    [InlineData(7f, 10f)]
    public void The_rope_spring_grows_with_the_stretch_up_to_its_strength(float distance, float spring)
    {
        var tractor = Go("Tractor");
        tractor.AddComponent<Rigidbody>().isKinematic = true;
        var sledge = Go("Sledge", new Vector3(0, 0, -distance));
        var rope = Go("Rope").AddComponent<DynamicString>();
        rope.player = tractor.transform;
        rope.enemy = sledge.transform;
        rope.lineRenderer = rope.gameObject.AddComponent<LineRenderer>();
        // The sledge has no body of its own; the rope gives it one during this step.
        Host.Step();
        var body = sledge.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.Equal(1f, body!.mass);
        // Freezing the sledge and putting it back makes the stretch exactly the row's distance
        // when the next step works out the spring.
        body.isKinematic = true;
        sledge.transform.position = new Vector3(0, 0, -distance);
        Host.Step();
        var joint = sledge.GetComponent<SpringJoint>()!;
        Assert.Same(tractor.GetComponent<Rigidbody>(), joint.connectedBody);
        Assert.Equal(5f, joint.maxDistance);
        Assert.Equal(2f, joint.damper);
        Assert.Equal(spring, joint.spring, 3);
        Near(sledge.transform.position, rope.lineRenderer.GetPosition(1));
    }
}
