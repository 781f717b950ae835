using System.Numerics;
using System.Reflection;
using SpireCrowd.Desktop;
using SpireCrowd.Game;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests.Replay;

/// <summary>
/// Records a run of the real main scene headless, as the window records one: the desktop's native host (its video
/// played out in real seconds while it covers the game), the pointer through the translator, frames of uneven length
/// through the recorder. The script waits for a clear line, starts, holds to the top and lets the battle run; a lost
/// battle is revived once with a watched video and fought again.
/// </summary>
internal sealed class ScriptedRun : IDisposable
{
    private readonly TempFolder temp = new("replay-test");
    public string folder => temp.Path;
    public string file => Path.Combine(folder, "run.jsonl");

    public static void ResetGame() =>
        Type.GetType("SpireCrowd.Game.ProcessState, SpireCrowd.Game")!.GetMethod("ResetForTests", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);

    /// <summary>Plays and records a run with the stored profile <paramref name="profile"/> (null: a new player's).</summary>
    public ReplayEnd Record(int seed, GameUser? profile, int maxFrames = 60 * 240, string? path = null)
    {
        ResetGame();
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        try
        {
            using var headless = new HeadlessHost(new PlatformSettings { Platform = RuntimePlatform.Android, DataFolder = data, LogToConsole = false, Seed = seed });
            var runtime = headless.Runtime;
            if (profile is not null)
            {
                Storage.Init(Storage.salt);
                Storage.WriteConfig(Storage.TypeInfos, JsonFields.ToJson(profile));
                Preferences.Save();
                ResetGame();
            }
            using var recorder = RunRecorder.Start(path ?? file, runtime, "en_US", () => 1_800_000_000L + Time.frameCount / 90);
            var native = new DesktopNativeHost("en_US", new EventsLog(null, () => DateTime.UtcNow), new BridgeNames(), recorder.Post);
            runtime.nativeHost = recorder.Wrap(native);
            GameScenes.Register(runtime);
            runtime.LoadSceneNow(MainScene.BuildIndex);
            Screen.SetResolution(540, 960);

            var pointer = new PointerTranslator();
            var script = Script(runtime).GetEnumerator();
            for (int frame = 0; frame < maxFrames && script.MoveNext(); frame++)
            {
                // Uneven frame lengths, as a real window's are.
                float dt = (1f / 60f) * (frame % 7 == 3 ? 1.9f : frame % 5 == 1 ? 0.6f : 1f);
                var (held, at) = script.Current;
                pointer.Fill(runtime.NextInput, held, at);
                native.Update(dt);
                if (native.coversGame) continue;
                recorder.Tick(dt, null);
            }
            return recorder.Finish();
        }
        finally
        {
            ResetGame();
        }
    }

    /// <summary>The pointer for each frame: held or not, and where.</summary>
    private static IEnumerable<(bool, Vector2)> Script(Runtime runtime)
    {
        var open = new Vector2(270f, 480f);
        var game = Game.Game.mainGame!;
        var crowd = game.player!;
        int start = ClearStartSlot(game.levels!.nowLevel!);
        // The first frames lay the interface out for the window's screen.
        for (int i = 0; i < 30; i++) yield return (false, open);
        for (int i = 0; i < 60 * 12 && Slot(crowd) != start; i++) yield return (false, open);
        foreach (var p in Click(game.start_button!)) yield return p;
        while (!crowd.isClimbingTowerWin && crowd.mStatus != Player.Status.END) yield return (true, open);
        bool revived = false;
        while (true)
        {
            yield return (false, open);
            var status = game.lastOverStatus;
            if (status is GameOver.OverStatus.NEXT or GameOver.OverStatus.RETRY) break;
            if (status == GameOver.OverStatus.REVIVE && !revived && game.gameOverGo!.revive_button!.activeInHierarchy)
            {
                revived = true;
                for (int i = 0; i < 240; i++) yield return (false, open);
                foreach (var p in Click(game.gameOverGo.revive_button)) yield return p;
                // The video plays; the game waits behind it until its result arrives.
                while (!game.start_button!.activeInHierarchy) yield return (false, open);
                game.lastOverStatus = null;
                foreach (var p in Click(game.start_button)) yield return p;
                // The revived crowd runs on from where it stood.
                while (crowd.mStatus == Player.Status.RUN && !crowd.isClimbingTowerWin && !game.gameOverGo.gameObject.activeSelf) yield return (true, open);
            }
        }
        for (int i = 0; i < 30; i++) yield return (false, open);
    }

    private static IEnumerable<(bool, Vector2)> Click(GameObject widget)
    {
        var at = widget.GetComponentInChildren<Graphic>()!.rectTransform!.GetScreenRect().center;
        yield return (true, at);
        yield return (false, at);
    }

    private static int Slot(Player crowd) => (int)((((crowd.transform.eulerAngles.Y % 360f) + 360f) % 360f) / Levels.StepRot);

    // The slot from which a climb held all the way meets no dangerous block.
    private static int ClearStartSlot(Level level) => Math.Max(0, ClimbSearch.StraightClimbStart(ClimbSearch.DangerOf(level), level.towerLen));

    public void Dispose() => temp.Dispose();
}
