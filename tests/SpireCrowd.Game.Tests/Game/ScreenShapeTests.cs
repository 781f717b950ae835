/*
 * Runs the main scene headlessly at several window sizes and checks where things land in screen
 * pixels: interface widgets against each other, and widgets against projected world points. The
 * layout tests follow one path: start up, set the resolution, set the interface area, then load
 * the scene, so that the scene comes up with the shape already in place. After stepping frames
 * they read rectangles with GetScreenRect, or project world positions through the game's camera,
 * and compare the two in the same pixel space. ClimbAbove wraps that path with a held climb, so
 * that two window shapes can be measured the same way.
 */
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>The start screen on window shapes a phone never has, with the interface in a centred portrait area as the desktop keeps it.</summary>
public sealed class ScreenShapeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row of a theory gets
    /// its own host, and Dispose tears it down afterwards.
    /// </summary>
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// The authored angle must come back unchanged at the authored aspect and at a wider one. Half
    /// the aspect gives 2 x atan(2 x tan 27.5°) = 92.31°, compared to one decimal. A zero aspect,
    /// as of a window with no width, must also return the authored angle rather than divide by it.
    /// </summary>
    [Theory]
    [InlineData(55f, 0.5625f, 0.5625f, 55f)]
    [InlineData(55f, 0.5625f, 1.7777f, 55f)]
    [InlineData(55f, 0.5625f, 0.28125f, 92.31f)] // half as wide: the tangent doubles
    [InlineData(55f, 0.5625f, 0f, 55f)]
    public void The_field_of_view_widens_only_on_screens_narrower_than_portrait(float fov, float authored, float aspect, float expected) =>
        Assert.Equal(expected, CameraFit.VerticalFov(fov, authored, aspect), 1);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)]
    [InlineData(1280, 1005)]
    [InlineData(1280, 320)]
    [InlineData(360, 960)]
    public void Play_leaves_the_strip_the_counter_and_the_crowd_in_sight(int width, int height)
    {
        flow.StartUp();
        Screen.SetResolution(width, height);
        // What the desktop does: the interface in the largest phone-shaped area, centred.
        float w = MathF.Min(width, MathF.Round(height * 1080f / 1920f)), h = MathF.Min(height, MathF.Round(width * 1920f / 1080f));
        // One of the two limits binds, depending on the shape. 1280x720 gives an area 405 wide and
        // 720 high, starting at x = 437 after the floor; 360x960 gives 360 by 640, starting at y =
        // 160.
        Screen.SetInterfaceArea(new Rect(MathF.Floor((width - w) / 2f), MathF.Floor((height - h) / 2f), w, h));
        var game = flow.Load();
        flow.Host.Step(3);

        var canvas = game.start_button!.transform.root;
        // Looks the widget up by its parent's name first, then its own; a renamed or moved object
        // fails here with a null reference instead of skipping the check.
        Rect R(string parent, string name) => ((RectTransform)canvas.Find(parent)!.Find(name)!).GetScreenRect();
        var play = ((RectTransform)game.start_button.transform).GetScreenRect();
        var strip = R("startScreen", "levelsProgress");
        Rect Counter(string name) => MainCanvas.RunCounter(canvas.gameObject, name).GetScreenRect();
        var counter = Counter("peopleGo");
        var bar = Counter("gameProgress");
        var offers = R("startScreen", "upgrades");
        foreach (var (name, r) in new[] { ("level strip", strip), ("crowd counter", counter), ("level bar", bar), ("offers", offers) })
            Assert.False(Overlap(play, r), $"PLAY {play} covers the {name} {r} at {width}x{height}");
        // Half a pixel of slack absorbs the rounding and flooring of the interface area, so an
        // edge lying exactly on the window's border passes.
        foreach (var r in new[] { play, strip, counter, bar, offers })
            Assert.True(r.xMin >= -0.5f && r.xMax <= width + 0.5f && r.yMin >= -0.5f && r.yMax <= height + 0.5f, $"{r} leaves the {width}x{height} window");

        var camera = game.camera!;
        // The tower's foot on the camera's side: the offers stay below it, never over the tower.
        var toCamera = camera.transform.position with { Y = 0f };
        // With the height zeroed, the normalised vector is the level direction from the tower's
        // axis to the camera. Scaled by the radius, it gives the ground point of the tower's
        // surface nearest the camera. Screen y grows upwards, so the offers' top edge must stay
        // below this point's y.
        var foot = camera.WorldToScreenPoint(Vec3.Normalize(toCamera) * BasePillar.DefaultRadius);
        Assert.True(offers.yMax < foot.Y, $"the offers {offers} reach over the tower's foot at {foot.Y} at {width}x{height}");
        foreach (var role in game.Crowd().GetComponentsInChildren<Role>())
        {
            // Samples a point half a unit above the role's origin, so the test looks at the body
            // rather than the ground under it.
            var p = camera.WorldToScreenPoint(role.transform.position + new Vec3(0f, 0.5f, 0f));
            Assert.True(p.X > 0f && p.X < width && p.Y > 0f && p.Y < height, $"a crowd role at {p} is off the {width}x{height} window");
            Assert.False(play.Contains(new System.Numerics.Vector2(p.X, p.Y)), $"PLAY covers a crowd role at {p}");
            Assert.False(offers.Contains(new System.Numerics.Vector2(p.X, p.Y)), $"the offers cover a crowd role at {p}");
        }
    }

    [Theory]
    [InlineData(540, 960, GameOver.OverStatus.NEXT)]
    [InlineData(540, 960, GameOver.OverStatus.REVIVE)]
    [InlineData(540, 960, GameOver.OverStatus.RETRY)]
    [InlineData(1280, 720, GameOver.OverStatus.NEXT)]
    [InlineData(1280, 1024, GameOver.OverStatus.RETRY)]
    [InlineData(360, 960, GameOver.OverStatus.NEXT)]
    [InlineData(800, 600, GameOver.OverStatus.REVIVE)]
    public void The_result_heading_never_stands_over_a_counter(int width, int height, GameOver.OverStatus status)
    {
        flow.StartUp();
        Screen.SetResolution(width, height);
        float w = MathF.Min(width, MathF.Round(height * 1080f / 1920f)), h = MathF.Min(height, MathF.Round(width * 1920f / 1080f));
        Screen.SetInterfaceArea(new Rect(MathF.Floor((width - w) / 2f), MathF.Floor((height - h) / 2f), w, h));
        var game = flow.Load();
        game.tipUpgrade!.gameObject.SetActive(false);
        game.OnStart();
        // A battle at the top: the enemy counter shows under the crowd's.
        var crowd = game.Crowd();
        // The battle state is set by hand instead of being reached by climbing. The two steps let
        // the interface react to it, and the battling flag is cleared before the game ends.
        crowd.isClimbingTowerWin = true;
        crowd.isBattling = true;
        flow.Host.Step(2);
        crowd.isBattling = false;
        game.OnGameOver(status);
        // The heading is measured only after 70 frames, once the result screen has had time to
        // appear and settle.
        flow.Host.Step(70);

        var canvas = game.start_button!.transform.root;
        var content = game.Over().transform.Find("content")!;
        var headings = new[] { "winTitle", "reviveTitle", "failTitle" }.Select(n => content.Find(n)!).Where(t => t.gameObject.activeInHierarchy).ToList();
        // The status must bring up exactly one of the three headings; this also makes the first
        // entry safe to read below.
        Assert.Single(headings);
        var heading = ((RectTransform)headings[0]).GetScreenRect();
        var counters = new[] { "gameProgress", "peopleGo", "enemyCountGo" }.Select(n => (Transform)MainCanvas.RunCounter(canvas.gameObject, n))
            .Append(game.goldGo!.transform)
            .Where(t => t.gameObject.activeInHierarchy).ToList();
        // The gold counter has to be showing, which keeps the loop below from passing on an empty
        // list. The other three are compared only while they are active.
        Assert.Contains(game.goldGo!.transform, counters);
        foreach (var c in counters)
        {
            var r = ((RectTransform)c).GetScreenRect();
            Assert.False(Overlap(heading, r), $"the heading {heading} stands over {c.gameObject.name} {r} at {width}x{height}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 960)]
    [InlineData(800, 600)]
    public void No_counter_ever_covers_the_captive_during_a_climb(int width, int height)
    {
        flow.StartUp();
        Screen.SetResolution(width, height);
        float w = MathF.Min(width, MathF.Round(height * 1080f / 1920f)), h = MathF.Min(height, MathF.Round(width * 1920f / 1080f));
        Screen.SetInterfaceArea(new Rect(MathF.Floor((width - w) / 2f), MathF.Floor((height - h) / 2f), w, h));
        // The first tower's formation holds a captive on its pole.
        var game = flow.Load();
        var captive = game.levels!.nowLevel!.waitRewardRole;
        Assert.NotNull(captive);
        game.tipUpgrade!.gameObject.SetActive(false);
        game.OnStart();
        var canvas = game.start_button!.transform.root.gameObject;
        var counters = new[] { MainCanvas.RunCounter(canvas, "peopleGo"), MainCanvas.RunCounter(canvas, "enemyCountGo") };
        var camera = game.camera!;

        // Held all the way, as the first tower allows: the captive comes down the screen through the counters' band.
        flow.Host.PointerDown(new System.Numerics.Vector2(width * 0.5f, height * 0.45f));
        int seen = 0;
        // Runs for at most 1200 frames, ending sooner when the game reports a result or the
        // captive is deactivated.
        for (int frame = 0; frame < 60 * 20 && game.lastOverStatus is null; frame++)
        {
            flow.Host.Step();
            if (!captive!.gameObject.activeInHierarchy) break;
            var feet = captive.transform.position;
            var side = camera.transform.right * CounterDodge.CaptiveHalfWidth;
            // Projects two opposite corners of an upright box as wide and high as CounterDodge
            // takes the captive to be, spread along the camera's right so that it faces the view.
            // The minimum and maximum then order the corners whichever way they project.
            var a = camera.WorldToScreenPoint(feet - side);
            var b = camera.WorldToScreenPoint(feet + side + new Vec3(0f, CounterDodge.CaptiveHeight, 0f));
            // A corner at or behind the camera plane has no meaningful screen position, so the
            // frame is left out.
            if (a.Z <= 0f || b.Z <= 0f) continue;
            var body = Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            if (body.yMax < 0f || body.yMin > height) continue;
            seen++;
            foreach (var c in counters)
                if (c.gameObject.activeInHierarchy)
                    Assert.False(Overlap(body, c.GetScreenRect()), $"{c.gameObject.name} {c.GetScreenRect()} covers the captive {body} in frame {frame} at {width}x{height}");
        }
        // Without this, a captive that never came into view would let the test pass with nothing
        // compared.
        Assert.True(seen > 30, $"the captive was on screen in only {seen} frames");
    }

    /// <summary>World height on the tower axis between the leader and the window's top edge, at the sampled frames of a held climb.</summary>
    private List<float> ClimbAbove(int width, int height, Action<Game, int>? each = null)
    {
        Screen.SetResolution(width, height);
        float w = MathF.Min(width, MathF.Round(height * 1080f / 1920f)), h = MathF.Min(height, MathF.Round(width * 1920f / 1080f));
        Screen.SetInterfaceArea(new Rect(MathF.Floor((width - w) / 2f), MathF.Floor((height - h) / 2f), w, h));
        // The profile outlives a scene load, so the level is reset here; otherwise a second climb
        // on the same host could run on another tower and the two lists would not be comparable.
        GameUser.Instance.levels = 0;
        var game = flow.Load();
        game.tipUpgrade!.gameObject.SetActive(false);
        game.OnStart();
        flow.Host.PointerDown(new System.Numerics.Vector2(width * 0.5f, height * 0.45f));
        var above = new List<float>();
        for (int frame = 1; frame <= 180; frame++)
        {
            flow.Host.Step();
            // Samples frames 20, 40 and so on to 180, which makes nine entries per climb.
            if (frame % 20 != 0) continue;
            var cam = game.camera!;
            // Walks up the axis from the leader's height in steps of 0.05, testing the next point
            // before moving to it, so top ends on the last point still in view. The search stops
            // at 80 units if the window's edge is not met.
            float lead = game.Crowd().activeRoles[0].transform.position.Y, top = lead;
            while (top < lead + 80f && cam.WorldToScreenPoint(new Vec3(0f, top + 0.05f, 0f)) is { Z: > 0f } p && p.Y <= height) top += 0.05f;
            above.Add(top - lead);
            // The callback runs while the pointer is still held and before the next step, so it
            // sees the same camera as the sample just taken.
            each?.Invoke(game, frame);
        }
        // Releases the pointer so that a following climb on the same host starts unpressed.
        flow.Host.PointerUp();
        return above;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)]
    [InlineData(800, 600)]
    [InlineData(1280, 320)]
    public void A_wider_window_shows_as_much_tower_above_the_crowd_and_land_at_its_sides(int width, int height)
    {
        flow.StartUp();
        // The portrait climb is measured first as the yardstick for the wide window.
        var portrait = ClimbAbove(540, 960);
        int frames = 0;
        var wide = ClimbAbove(width, height, (game, frame) =>
        {
            // The far islands' tops: some in the outer third at either side of the window.
            var cam = game.camera!;
            var scenery = GameObject.Find(Scenery.RootName);
            Assert.True(scenery is not null, "no scenery round the tower");
            var islands = scenery!.transform;
            int left = 0, right = 0;
            for (int i = 0; i < islands.childCount; i++)
            {
                // Its top's middle and rim either way across the view.
                var top = islands.GetChild(i);
                // The grass's x scale times the tower's radius gives the top's radius, laid along
                // the camera's right so that the rim points are the island's leftmost and
                // rightmost on screen.
                var rim = cam.transform.right * (top.Find("grass")!.localScale.X * BasePillar.DefaultRadius);
                bool l = false, r = false;
                foreach (var at in new[] { top.position - rim, top.position, top.position + rim })
                {
                    var p = cam.WorldToScreenPoint(at);
                    if (p.Z <= 0f || p.Y < 0f || p.Y > height) continue;
                    // Any of the three points can place the island in an outer third, so one cut
                    // off by the window's edge still counts. At 1280 wide the thirds end at about
                    // 427 and begin at about 853.
                    l |= p.X >= 0f && p.X < width / 3f;
                    r |= p.X <= width && p.X > width * 2f / 3f;
                }
                if (l) left++;
                if (r) right++;
            }
            Assert.True(left > 0 && right > 0, $"{left} islands at the left, {right} at the right in frame {frame} at {width}x{height}");
            frames++;
        });
        Assert.Equal(portrait.Count, wide.Count);
        // The allowance equals the step of the search in ClimbAbove, since each height is only
        // known to within one step.
        for (int i = 0; i < wide.Count; i++)
            Assert.True(wide[i] >= portrait[i] - 0.05f, $"{wide[i]:0.00} of tower above the crowd at {width}x{height}, {portrait[i]:0.00} in portrait");
        // Confirms that the island check ran to its end at every sample.
        Assert.Equal(wide.Count, frames);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 100 and one starting there are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_marker_stands_over_its_world_point_when_the_interface_is_a_column(int width, int height)
    {
        flow.StartUp();
        Screen.SetResolution(width, height);
        float w = MathF.Min(width, MathF.Round(height * 1080f / 1920f));
        // The full height is enough here because neither shape is narrower than portrait: 540x960
        // fills the window, and 1280x720 leaves a column 405 wide starting at x = 437.
        Screen.SetInterfaceArea(new Rect(MathF.Floor((width - w) / 2f), 0f, w, height));
        var game = flow.Load();
        flow.Host.Step(2);
        var markers = (RectTransform)MainCanvas.Markers(game.start_button!.transform.root.gameObject);
        var widget = (RectTransform)GameObject.CreateUI("probe", markers).transform;
        // Both anchors sit at the parent's lower left corner, so the widget's position is an
        // offset from there and its size stays fixed.
        widget.anchorMin = widget.anchorMax = System.Numerics.Vector2.Zero;
        widget.sizeDelta = new System.Numerics.Vector2(10f, 10f);
        var role = game.Crowd().GetComponentsInChildren<Role>()[0];

        WidgetPlacement.Place(widget, role.transform.position, 0f);
        flow.Host.Step();
        // The step may move the camera or the role, so the widget is placed again afterwards. No
        // frame runs between this call and the projection below, so both use the same pose.
        WidgetPlacement.Place(widget, role.transform.position, 0f);

        var expected = game.camera!.WorldToScreenPoint(role.transform.position);
        var at = widget.GetScreenRect().center;
        // Each axis may differ by up to one pixel.
        Assert.Equal(expected.X, at.X, 1f);
        Assert.Equal(expected.Y, at.Y, 1f);
    }
}
