using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Crowd;

/// <summary>
/// The touch poll against scripted frames: the pointer moves between a spot off the interface and a button,
/// and each frame's poll is read back as one letter: B began, M moved, F finished, '-' nothing.
/// </summary>
public sealed class TouchBaseTests : IDisposable
{
    private static readonly Vector2 Off = new(100, 100);
    private static readonly Vector2 Off2 = new(160, 140);
    private static readonly Vector2 Ui = new(540, 960);
    private static readonly Vector2 Ui2 = new(600, 1000);

    private HeadlessHost host = null!;
    private TouchBase touch = null!;
    private readonly List<string> seen = new();
    private readonly TempFolder data = new("touch");

    private void Build(RuntimePlatform platform)
    {
        host = new HeadlessHost(new PlatformSettings
        {
            Platform = platform,
            DataFolder = data.Path,
            LogToConsole = false,
        });
        host.Build(() =>
        {
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            var button = GameObject.CreateUI("button", canvas.transform);
            var rt = (RectTransform)button.transform;
            rt.anchoredPosition = Vector2.Zero;
            rt.sizeDelta = new Vector2(400, 400);
            button.AddComponent<Image>();
            touch = new GameObject("input").AddComponent<TouchBase>();
        });
        touch.RegistTouchFunc((index, type, pos) =>
        {
            Assert.Equal(0, index);
            seen.Add(type switch
            {
                TouchBase.TouchBaseType.TouchBegan => "B",
                TouchBase.TouchBaseType.TouchMove => "M",
                _ => "F",
            } + $"{pos.X},{pos.Y},{pos.Z}");
        });
    }

    public void Dispose()
    {
        host?.Dispose();
        data.Dispose();
    }

    // One frame per script token: d press, h hold still, m move, r release; then the spot: o or O off the interface, u or U on the button.
    private string Play(string script)
    {
        var result = new List<string>();
        foreach (var token in script.Split(' '))
        {
            var spot = token[1] switch { 'o' => Off, 'O' => Off2, 'u' => Ui, _ => Ui2 };
            switch (token[0])
            {
                case 'd': host.PointerDown(spot); break;
                case 'h': break;
                case 'm': host.PointerMove(spot); break;
                case 'r': host.PointerUp(); host.PointerMove(spot); break;
            }
            host.Step();
            seen.Clear();
            touch.InvokeUpdate(1f / 60f);
            Assert.True(seen.Count <= 1);
            result.Add(seen.Count == 0 ? "-" : seen[0][..1]);
        }
        return string.Join("", result);
    }

    [Theory]
    // Touches: a finger held still reports nothing between its press and its next move or release.
    [InlineData(RuntimePlatform.Android, "do ho ho mO ro", "B--MF")]
    [InlineData(RuntimePlatform.IPhonePlayer, "do ho mO rO", "B-MF")]
    // Begun on a button: nothing, until the finger slides off; then moves come without a began.
    [InlineData(RuntimePlatform.Android, "du mU mo mO ro", "--MMF")]
    // Slid onto a button: the tracking stops, so lifting it there sends no finish.
    [InlineData(RuntimePlatform.Android, "do mu ru", "B--")]
    // The mouse inside the editors: a button held still moves every frame.
    [InlineData(RuntimePlatform.OSXEditor, "do ho ho ro ro", "BMMF-")]
    [InlineData(RuntimePlatform.WindowsEditor, "do ho mO rO", "BMMF")]
    // Released over a button: the finish waits for the first frame with the pointer off the interface.
    [InlineData(RuntimePlatform.WindowsEditor, "do mu ru rU ro ro", "B---F-")]
    // Pressed on a button: nothing at all while over it; sliding off then reads as a press held.
    [InlineData(RuntimePlatform.OSXEditor, "du mU mo ro", "--MF")]
    public void ReportsPhasesFromTheRightSource(RuntimePlatform platform, string script, string expected)
    {
        Build(platform);
        Assert.Equal(expected, Play(script));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.OSXEditor)]
    public void ThePositionIsTheScreenPointWithZeroDepth(RuntimePlatform platform)
    {
        Build(platform);
        Play("do");
        Assert.Equal($"B{Off.X},{Off.Y},0", seen.Single());
    }

    [Theory]
    [InlineData(false, "B")]  // touch 0 off the interface, touch 1 on it
    [InlineData(true, "-")]   // touch 0 on the interface, touch 1 off it
    public void OnlyTheFirstTouchIsRead(bool firstOnUi, string expected)
    {
        Build(RuntimePlatform.Android);
        var next = host.Runtime.NextInput;
        next.touches.Clear();
        next.touches.Add(new Touch(0, firstOnUi ? Ui : Off, TouchPhase.Began));
        next.touches.Add(new Touch(1, firstOnUi ? Off : Ui, TouchPhase.Began));
        host.Runtime.Tick(1f / 60f);
        touch.InvokeUpdate(1f / 60f);
        Assert.Equal(expected, seen.Count == 0 ? "-" : seen[0][..1]);
    }

    [Theory]
    // A touch the system cancels (a call comes in, a gesture takes the finger) ends the press as a lift does.
    [InlineData(false, "Began Canceled", "BF")]
    [InlineData(false, "Began Stationary Moved Canceled", "B-MF")]
    // Begun on a button it was never tracked, so its cancel reports nothing either.
    [InlineData(true, "Began Canceled", "--")]
    public void ACancelledTouchFinishesThePress(bool onUi, string phases, string expected)
    {
        Build(RuntimePlatform.Android);
        var result = "";
        foreach (var phase in phases.Split(' '))
        {
            var next = host.Runtime.NextInput;
            next.touches.Clear();
            next.touches.Add(new Touch(0, onUi ? Ui : Off, Enum.Parse<TouchPhase>(phase)));
            host.Runtime.Tick(1f / 60f);
            seen.Clear();
            touch.InvokeUpdate(1f / 60f);
            result += seen.Count == 0 ? "-" : seen[0][..1];
        }
        Assert.Equal(expected, result);
    }

    [Fact]
    public void ASecondCallbackReplacesTheFirst()
    {
        Build(RuntimePlatform.Android);
        int second = 0;
        touch.RegistTouchFunc((_, _, _) => second++);
        Play("do ro");
        Assert.Empty(seen);
        Assert.Equal(2, second);
    }
}
