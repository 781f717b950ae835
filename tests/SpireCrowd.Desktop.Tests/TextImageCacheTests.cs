/*
 * Tests TextImageCache, which keeps drawn texts as textures so that a steady text need not be
 * drawn glyph by glyph. Each simulated frame starts with BeginFrame, then Take is called for each
 * widget shown; it gives null until the widget's look has held for SettleFrames, and a picture
 * after that. FakeStore stands behind the cache and counts the textures made and given back, so
 * the tests can check reuse, retirement and the limits on images and texels without a graphics
 * device.
 */
namespace SpireCrowd.Desktop.Tests;

public sealed class TextImageCacheTests
{
    /// <summary>
    /// Handles count up from 0 and are not reused, so live holds exactly the textures the cache
    /// still owns, and giving one back twice is caught at the second Destroy.
    /// </summary>
    private sealed class FakeStore : ITextImageStore
    {
        public int created, destroyed;
        public readonly HashSet<int> live = new();
        private int next;

        public int Create(int width, int height)
        {
            created++;
            live.Add(next);
            return next++;
        }

        public void Destroy(int texture)
        {
            Assert.True(live.Remove(texture), $"texture {texture} given back twice or never handed out");
            destroyed++;
        }
    }

    /// <summary>
    /// Builds a new TextLook on every call, so the tests find pictures by equal values and not by a
    /// shared object. Tests pass only the arguments they vary.
    /// </summary>
    private static TextLook Look(string text = "PLAY", float size = 40f, uint fill = 0xFFFFFFFF, uint outline = 0x000000FF,
        float outlineWidth = 2f, bool bold = false, int quarterX = 0, int fonts = 0) =>
        new(text, size, 300f, 1, fill, outline, outlineWidth, bold, quarterX, 0, fonts);

    /// <summary>Shows the look once a frame until it is pictured; the frames it took.</summary>
    private static TextImage Settle(TextImageCache cache, TextCache widget, TextLook look)
    {
        // Take gives null for SettleFrames frames and a picture in the one after, so the loop has
        // one frame to spare before it reports failure.
        for (int i = 0; i < TextImageCache.SettleFrames + 2; i++)
        {
            cache.BeginFrame();
            var image = cache.Take(widget, look, 120, 60);
            if (image is not null)
            {
                // Take hands out a new picture with painted false; setting it here plays the part
                // of the drawing code, so later calls can tell a kept picture from a fresh one.
                image.painted = true;
                return image;
            }
        }
        throw new Xunit.Sdk.XunitException("the look never got a picture");
    }

    [Fact]
    public void A_steady_text_is_drawn_into_its_picture_once()
    {
        var store = new FakeStore();
        var cache = new TextImageCache(store);
        var widget = new TextCache();
        var image = Settle(cache, widget, Look());
        for (int i = 0; i < 200; i++)
        {
            cache.BeginFrame();
            // An equal look built afresh, with an equal string that is not the same object.
            var again = cache.Take(widget, Look(new string("PLAY".AsSpan())), 120, 60);
            Assert.Same(image, again);
            Assert.True(again!.painted);
        }
        Assert.Equal(1, cache.made);
        Assert.Equal(1, store.created);
    }

    /// <summary>
    /// Each row differs from the plain Look() in a single argument. If the comparison of looks
    /// passed over that field, the cache would return the old picture and the row would fail. A new
    /// field in TextLook needs a row here.
    /// </summary>
    public static TheoryData<string, TextLook> Changes => new()
    {
        { "text", Look(text: "PLAY!") },
        { "size", Look(size: 38f) },
        { "fill colour", Look(fill: 0xFFEE00FF) },
        { "fill fading", Look(fill: 0xFFFFFF80) },
        { "outline colour", Look(outline: 0x3355FFFF) },
        { "outline width", Look(outlineWidth: 3f) },
        { "weight", Look(bold: true) },
        { "place between pixels", Look(quarterX: 2) },
        { "font atlas rebuilt", Look(fonts: 1) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_look_is_drawn_again_once_it_holds(string what, TextLook changed)
    {
        var store = new FakeStore();
        var cache = new TextImageCache(store);
        var widget = new TextCache();
        var first = Settle(cache, widget, Look());
        // Counts the frames in which Take gave null, which are the frames where the text has to be
        // drawn glyph by glyph.
        int glyphFrames = 0;
        TextImage? next = null;
        for (int i = 0; i < TextImageCache.SettleFrames + 2 && next is null; i++)
        {
            cache.BeginFrame();
            next = cache.Take(widget, changed, 120, 60);
            if (next is null) glyphFrames++;
        }
        Assert.NotNull(next);
        Assert.NotSame(first, next);
        Assert.False(next!.painted, what + ": the new look must be drawn into its picture");
        Assert.Equal(changed, next.look);
        // Until it holds, the new look is drawn glyph by glyph: never the old picture.
        Assert.Equal(TextImageCache.SettleFrames, glyphFrames);
        Assert.Equal(2, cache.made);
    }

    [Fact]
    public void A_count_up_changing_every_frame_makes_no_pictures_and_leaves_the_others()
    {
        // Room for four pictures is far less than the 300 numbers, so picturing each number would
        // force evictions and show up in both counts below.
        var store = new FakeStore();
        var cache = new TextImageCache(store, maxImages: 4);
        var label = new TextCache();
        var labelImage = Settle(cache, label, Look("COINS"));
        var counter = new TextCache();
        var numbers = new string[300];
        // Gives 0, 7, 14 and so on: each number differs from the one before, so the counter never
        // shows the same look for two frames running.
        for (int i = 0; i < numbers.Length; i++) numbers[i] = (i * 7).ToString();
        for (int i = 0; i < numbers.Length; i++)
        {
            cache.BeginFrame();
            Assert.Same(labelImage, cache.Take(label, Look("COINS"), 120, 60));
            Assert.Null(cache.Take(counter, Look(numbers[i]), 120, 60));
        }
        Assert.Equal(1, store.created);
        Assert.Equal(0, cache.evicted);
    }

    [Fact]
    public void A_count_down_gives_its_old_numbers_back_so_it_holds_a_few_textures_however_long_it_runs()
    {
        var store = new FakeStore();
        var cache = new TextImageCache(store);
        var label = new TextCache();
        var labelImage = Settle(cache, label, Look("ENEMIES"));
        var counter = new TextCache();
        // Each number stands long enough to be pictured; the label stays in view all along.
        for (int n = 100; n > 0; n--)
        {
            // Twenty frames must stay more than SettleFrames, or no number would be pictured and
            // the count of 101 below would fail.
            for (int f = 0; f < 20; f++)
            {
                cache.BeginFrame();
                Assert.Same(labelImage, cache.Take(label, Look("ENEMIES"), 120, 60));
                cache.Take(counter, Look(n.ToString()), 120, 60);
            }
        }
        // One picture for the label and one for each of the 100 numbers.
        Assert.Equal(101, cache.made);
        // Numbers unseen for longer than the retirement went back to the store as they came; the shown label never did.
        Assert.InRange(store.live.Count, 2, 2 + TextImageCache.RetireFrames / 20 + 1);
        // The label was taken in every frame and 1 was shown last, so both are kept; 100 went out
        // of sight 99 numbers, or 1980 frames, before the end.
        Assert.True(cache.Holds(Look("ENEMIES")));
        Assert.True(cache.Holds(Look("1")));
        Assert.False(cache.Holds(Look("100")));
    }

    [Fact]
    public void Widgets_showing_the_same_look_share_one_picture()
    {
        var store = new FakeStore();
        var cache = new TextImageCache(store);
        var a = new TextCache();
        var b = new TextCache();
        var image = Settle(cache, a, Look("x2"));
        // The second widget finds the picture at once, without waiting for its own look to hold.
        cache.BeginFrame();
        // Both widgets ask within the same frame, and neither call may make a second texture.
        Assert.Same(image, cache.Take(b, Look("x2"), 120, 60));
        Assert.Same(image, cache.Take(a, Look("x2"), 120, 60));
        Assert.Equal(1, store.created);
    }

    [Fact]
    public void A_look_shown_again_uses_its_picture_at_once()
    {
        var cache = new TextImageCache(new FakeStore());
        var widget = new TextCache();
        var on = Settle(cache, widget, Look("ON"));
        var off = Settle(cache, widget, Look("OFF"));
        // Going back to ON needs a single frame: the picture is found by its look, although the
        // widget showed OFF in between.
        cache.BeginFrame();
        Assert.Same(on, cache.Take(widget, Look("ON"), 120, 60));
        cache.BeginFrame();
        Assert.Same(off, cache.Take(widget, Look("OFF"), 120, 60));
        Assert.Equal(2, cache.made);
    }

    [Fact]
    public void The_cache_is_bounded_and_gives_up_the_least_recently_shown()
    {
        var store = new FakeStore();
        var cache = new TextImageCache(store, maxImages: 3);
        var widgets = new TextCache[5];
        var images = new TextImage[5];
        for (int i = 0; i < 5; i++)
        {
            widgets[i] = new TextCache();
            // Settle runs its own frames, in which only widget i is shown. The extra Take has no
            // BeginFrame before it, so text 0 counts as shown in the same frame as the new
            // picture.
            images[i] = Settle(cache, widgets[i], Look("text " + i));
            // Keep showing the first, so it is the most recent when room is needed.
            cache.Take(widgets[0], Look("text 0"), 120, 60);
            Assert.True(cache.count <= 3);
        }
        Assert.Equal(3, cache.count);
        Assert.Equal(3, store.live.Count);
        // With three places, text 3 pushes out text 1, and text 4 pushes out text 2, as text 0 was
        // shown again after each step. Texts 0, 3 and 4 remain.
        Assert.Equal(2, cache.evicted);
        Assert.True(cache.Holds(Look("text 0")));
        Assert.False(cache.Holds(Look("text 1")));
        Assert.False(cache.Holds(Look("text 2")));
        Assert.True(cache.Holds(Look("text 4")));

        // A widget whose picture went is pictured afresh, not shown a reused texture with another text in it.
        cache.BeginFrame();
        // One call is enough: this widget has asked for no other text, so its look already counts
        // as held. The false painted below proves that the texture will be drawn anew.
        var back = cache.Take(widgets[1], Look("text 1"), 120, 60);
        Assert.NotNull(back);
        Assert.False(back!.painted);
        Assert.Equal(Look("text 1"), back.look);
    }

    [Fact]
    public void Pictures_shown_this_frame_are_never_given_up_for_another()
    {
        var store = new FakeStore();
        var cache = new TextImageCache(store, maxImages: 2);
        var widgets = new[] { new TextCache(), new TextCache(), new TextCache() };
        int pictured = 0;
        for (int f = 0; f < 100; f++)
        {
            cache.BeginFrame();
            // Reset in every frame, so the check after the loop sees the last frame's count and
            // not a sum.
            pictured = 0;
            for (int i = 0; i < widgets.Length; i++)
            {
                var image = cache.Take(widgets[i], Look("label " + i), 120, 60);
                if (image is null) continue;
                image.painted = true;
                pictured++;
            }
        }
        // Two fit; the third is drawn glyph by glyph rather than pushing one out every frame.
        Assert.Equal(2, pictured);
        // All three labels are asked for in each frame. If the third could take the place of one
        // already shown, a texture would be made and dropped in frame after frame.
        Assert.Equal(0, cache.evicted);
        Assert.Equal(2, store.created);
    }

    [Fact]
    public void The_pixels_kept_are_bounded_too()
    {
        var store = new FakeStore();
        // The image limit of 100 is out of reach, so only the texel limit acts. One picture is 120
        // * 60 = 7200 texels and the budget is 28800: four fit, and six of the ten are destroyed.
        // Each is exactly a quarter of the budget, which is still allowed.
        var cache = new TextImageCache(store, maxImages: 100, maxTexels: 4 * 120 * 60);
        for (int i = 0; i < 10; i++) Settle(cache, new TextCache(), Look("text " + i));
        Assert.Equal(4, cache.count);
        Assert.Equal(4L * 120 * 60, cache.texels);
        Assert.Equal(6, store.destroyed);

        // A picture bigger than a quarter of the budget is never made.
        var huge = new TextCache();
        for (int i = 0; i < TextImageCache.SettleFrames + 2; i++)
        {
            cache.BeginFrame();
            // 240 * 120 = 28800 texels would fill the whole budget, against a limit of 7200 for
            // one picture, so Take stays null even after the look has held.
            Assert.Null(cache.Take(huge, Look("huge"), 240, 120));
        }
    }
}
