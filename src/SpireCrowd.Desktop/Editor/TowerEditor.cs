/*
 * Runs an editor for tower level files inside a raylib window that is already open. Run opens a
 * draft and then calls Frame in a loop: it finds the cell under the pointer, lets Mouse and Keys
 * change the draft, the view and the operation tool, refreshes the tool's preview, and draws the
 * result. The draft accepts or refuses an edit, and Report and Say turn its answer into the status
 * line. Input and drawing share the cell in hover, so it is set first. Panel texts and the preview
 * are kept between frames and rebuilt when what they depend on differs.
 */
using System.Numerics;
using Raylib_cs;
using SpireCrowd.Game;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The tower workshop: edits the tower files of assets/levels in the game window. The draft (the game's own editing
/// model) holds the file and its undo; this class reads the mouse and keys, draws the tower, the panel and the
/// shortcuts, and starts play-tests.
/// </summary>
public sealed class TowerEditor : IDisposable
{
    private const int PanelWidth = 380;
    private const int HelpWidth = 370;
    private const int Text = 18;
    private const int Small = 16;

    /// <summary>
    /// Display text only: the keys themselves are handled in Mouse and Keys, so a changed shortcut
    /// has to be changed in both places. The number of rows also sets the height of the help box.
    /// </summary>
    private static readonly (string keys, string action)[] shortcuts =
    [
        ("drag, arrows", "orbit"),
        ("wheel, PgUp/PgDn", "layer up / down"),
        ("Home / End", "bottom / top layer"),
        ("Ctrl+wheel", "zoom"),
        ("click", "place / remove block"),
        ("right click, D", "toggle danger"),
        ("X", "new blocks: danger / safe"),
        ("T", "new blocks: next look"),
        ("F", "speed-up on / off"),
        ("N / I", "type the name / the idea"),
        ("1-6", "operation tool"),
        ("Tab, Shift+Tab", "next / previous value"),
        ("+ / - (Shift x10)", "change the value"),
        ("G", "start at hovered slot"),
        ("Enter / Esc", "apply / close tool"),
        ("[ ]  Delete", "pick / remove operation"),
        ("Ctrl+Z / Ctrl+Y", "undo / redo"),
        ("Ctrl+S", "save (checks the climb)"),
        ("Ctrl+Shift+S", "save even if blocked"),
        ("P", "play-test from this layer"),
        ("Ctrl+Left/Right", "previous / next file"),
    ];

    private readonly DesktopOptions options;
    private readonly HeadlessHost bench;
    private readonly TowerView view = new();
    private readonly OperationTool tool = new();
    private readonly PlayTest playTest = new();
    private readonly List<string> files;
    private TowerDraft draft;
    private string status = "";
    private bool statusBad;
    private bool newDanger = true;
    private int newTile;
    /// <summary>
    /// Index into draft.operations, or -1 when none is picked.
    /// </summary>
    private int selectedOp = -1;

    /// <summary>
    /// Where the left button went down, to tell a click from a drag, and the pointer of the frame
    /// before, to measure how far a drag moved.
    /// </summary>
    private Vector2 downAt, lastMouse;
    private bool wasHeld, dragging, pressOnPanel;
    /// <summary>
    /// Layer and slot under the pointer, null when the pointer is over a panel or hits no cell.
    /// </summary>
    private (int h, int slot)? hover;

    private TowerCell[]? preview;
    /// <summary>
    /// The tool version and operation list the preview was built from. The version starts at -1,
    /// which the tool's counter does not reach by counting up from 0, so the first preview gets
    /// built.
    /// </summary>
    private int previewHeight, previewVersion = -1;
    private IReadOnlyList<TowerOperation>? previewOf;
    // The name or idea being typed, and which of them.
    private System.Text.StringBuilder? typing;
    private bool typingIdea;
    /// <summary>
    /// The file a switch was refused for because of unsaved changes, and the raylib time until
    /// which asking for it again goes through.
    /// </summary>
    private string? discardFile;
    private double discardUntil;

    private TowerEditor(DesktopOptions options, HeadlessHost bench, List<string> files, TowerDraft draft)
    {
        this.options = options;
        this.bench = bench;
        this.files = files;
        this.draft = draft;
        Opened();
    }

    /// <summary>The workshop in the open window, until it closes or a stop signal comes.</summary>
    public static int Run(DesktopOptions options, StopSignals stop)
    {
        // The using disposes the editor on the way out, which also closes the window. When Open
        // returns null there is no instance to do that, so the branch below removes the hook and
        // closes the window by hand.
        using var app = Open(options, out string error);
        if (app is null)
        {
            Console.Error.WriteLine("SpireCrowd: " + error);
            MouseButtonHook.Uninstall();
            Raylib.CloseWindow();
            return ExitCodes.BadData;
        }
        Raylib.SetTargetFPS(60);
        int frames = options.Frames ?? int.MaxValue;
        bool shotFailed = false;
        // The screenshot belongs to the last frame of a limited run: with Frames = 3, frames 1 and
        // 2 pass null and frame 3 passes the path. A run that ends earlier takes none.
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose() && !stop.requested && !DisplayErrors.windowLost; frame++)
            app.Frame(frame == frames ? options.Screenshot : null, ref shotFailed);
        return shotFailed ? ExitCodes.NoScreenshot : ExitCodes.Ok;
    }

    private static TowerEditor? Open(DesktopOptions options, out string error)
    {
        string folder = LevelsFolder();
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToList() : [];
        // Without a file on the command line the first in ordinal order is opened, and in an empty
        // or missing folder a new one is started. A file from elsewhere is added at the end of the
        // list, so SwitchFile can find its place and come back to it.
        string? first = options.EditorFile is null ? files.FirstOrDefault() : Resolve(options.EditorFile, folder);
        first ??= Path.Combine(folder, "new_tower.json");
        if (!files.Contains(first)) files.Add(first);
        error = "";
        // The drafts' scratch towers live in a runtime of their own, with no window and no profile.
        var bench = new HeadlessHost();
        try
        {
            return new TowerEditor(options, bench, files, TowerDraft.Open(first));
        }
        catch (InvalidDataException e)
        {
            // The editor that would have owned the runtime was not created, so it is released
            // here.
            bench.Dispose();
            error = "the tower cannot be edited: " + e.Message;
            return null;
        }
    }

    /// <summary>assets/levels of the source tree when run from inside it, else the one beside the build.</summary>
    private static string LevelsFolder()
    {
        // Walks from the current directory up to the root. A folder counts as the source tree only
        // if it holds both the levels folder and a src folder, so one with assets alone is passed
        // over.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", WorldContent.HandMadeFolder);
            if (Directory.Exists(candidate) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets", WorldContent.HandMadeFolder);
    }

    private static string Resolve(string file, string folder)
    {
        // An existing file, or a path with a folder part, is taken relative to the current
        // directory. A bare name is looked for in the levels folder: "spire" becomes spire.json
        // there, while "spire.JSON" keeps its ending. The result need not exist.
        if (File.Exists(file) || Path.GetDirectoryName(file) is { Length: > 0 }) return Path.GetFullPath(file);
        string named = Path.Combine(folder, file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? file : file + ".json");
        return named;
    }

    private void Opened()
    {
        // The view starts at the lowest block, turned toward it.
        view.layer = 0;
        // The break leaves just the inner loop, so found stops the outer one. A tower with no
        // blocks stays at layer 0 with the yaw it had.
        for (int h = 0, found = 0; h < draft.height && found == 0; h++)
            for (int r = 0; r < TowerDraft.Slots; r++)
                if (draft.Cell(h, r).filled)
                {
                    view.layer = h;
                    // Slots are 10 degrees apart and the half step aims at the middle of one: slot
                    // 0 gives 185, slot 3 gives 155.
                    view.yaw = 180f - (r * 10f - 5f);
                    found = 1;
                    break;
                }
        // Both refer to the draft that was open before: Close also raises the tool's version,
        // which makes the old preview stale, and an operation index means nothing in another file.
        tool.Close();
        selectedOp = -1;
        Raylib.SetWindowTitle($"SpireCrowd tower workshop - {Path.GetFileName(draft.path)}");
        Say(File.Exists(draft.path) ? $"opened {draft.path}" : $"new tower: {draft.path} (saved on Ctrl+S)", false);
    }

    private void Say(string text, bool bad)
    {
        status = Cut(text, 140);
        statusBad = bad;
    }

    private void Frame(string? screenshot, ref bool shotFailed)
    {
        // The draft builds its scratch towers in the current runtime, so this comes before any
        // work on the draft in the frame.
        bench.Runtime.MakeCurrent();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // This camera serves picking, with the view as it was last drawn. Input may then turn,
        // zoom or move the view, so drawing asks for a new camera instead of reusing this one.
        var camera = view.Camera(0f);
        var mouse = Raylib.GetMousePosition();
        // The right strip counts over its full height, even below the help box, and the bottom
        // strip covers the status line.
        bool onPanel = mouse.X < PanelWidth || mouse.X > w - HelpWidth || mouse.Y > h - 34;
        hover = !onPanel && view.Pick(camera, mouse, draft, out int ph, out int ps) ? (ph, ps) : null;

        Mouse(mouse, onPanel);
        Keys();
        // Runs after input so the outline drawn below matches the values and operations as just
        // changed.
        UpdatePreview();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(236, 240, 246, 255));
        view.Draw(draft, view.Camera(0f), hover, tool.active ? preview : null, previewHeight);
        Labels(view.Camera(0f));
        Panel(w, h);
        Help(w);
        StatusLine(w, h);
        // Has to come before EndDrawing, which swaps the buffers and would take the finished
        // picture away from the read.
        if (screenshot is not null) shotFailed = !Screenshot(screenshot);
        Raylib.EndDrawing();
    }

    private static bool Screenshot(string path)
    {
        // raylib collects draw calls in a batch. Without this flush the image would lack whatever
        // is still waiting, such as the status line drawn last.
        Rlgl.DrawRenderBatchActive();
        if (!ScreenshotTarget.Check(path, out string error))
        {
            Console.Error.WriteLine("SpireCrowd: " + error);
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        // The image is unmanaged memory, so it is released whether or not the export worked.
        Raylib.UnloadImage(image);
        if (ok) Console.WriteLine("screenshot written to " + path + "; " + WindowGrant.Line());
        return ok;
    }

    // ---- input ----

    private void Mouse(Vector2 mouse, bool onPanel)
    {
        bool held = MouseButtonHook.left.Next(Raylib.IsMouseButtonDown(MouseButton.Left));
        if (MouseButtonHook.left.pressed)
        {
            downAt = lastMouse = mouse;
            dragging = false;
            pressOnPanel = onPanel;
        }
        else if (held && !pressOnPanel)
        {
            // A press becomes a drag once the pointer is more than 5 pixels from where it went
            // down, and stays one until the next press, even if the pointer returns. A shaky click
            // of 5 pixels or less still counts as a click.
            if (Vector2.Distance(mouse, downAt) > 5f) dragging = true;
            if (dragging)
            {
                var d = mouse - lastMouse;
                // Turns by the movement since the last frame: 10 pixels to the right lower the yaw
                // by 4 degrees.
                view.yaw -= d.X * 0.4f;
                view.pitch = Math.Clamp(view.pitch + d.Y * 0.3f, -15f, 75f);
            }
        }
        // A click acts on release, on the cell under the pointer at that moment, and not if it
        // began on a panel. In spite of var, the pattern with two parts does not match a null
        // hover.
        if (!held && wasHeld && !dragging && !pressOnPanel && hover is var (h, s))
        {
            // Read before the edit, because afterwards the cell no longer tells which of the two
            // happened.
            bool had = draft.Cell(h, s).filled;
            Report(draft.PlaceOrRemove(h, s, newTile, newDanger), had ? $"took out the block at layer {h}, slot {s}" : $"laid a {(newDanger ? "dangerous block" : "stair")} at layer {h}, slot {s}");
        }
        wasHeld = held;
        lastMouse = mouse;

        if (Raylib.IsMouseButtonPressed(MouseButton.Right) && hover is var (rh, rs)) ToggleDanger(rh, rs);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            // Wheel up brings the camera nearer with Ctrl held. Without it the view moves a single
            // layer per frame, however far the wheel turned.
            if (Ctrl()) view.distance = Math.Clamp(view.distance - wheel, 6f, 40f);
            else MoveLayer(wheel > 0 ? 1 : -1);
        }
    }

    private void Keys()
    {
        // Pressed and Down look into this set, so it is filled before any key is tested.
        TakeQueuedKeys();
        // While a text is typed it takes all keys, otherwise the letters in a name would also fire
        // shortcuts such as D or P.
        if (typing is not null)
        {
            Type();
            return;
        }
        bool ctrl = Ctrl(), shift = Down(KeyboardKey.LeftShift) || Down(KeyboardKey.RightShift);
        if (ctrl)
        {
            if (Pressed(KeyboardKey.Z)) Report(shift ? draft.Redo() : draft.Undo(), shift ? "redone" : "undone", shift ? "nothing to redo" : "nothing to undo");
            if (Pressed(KeyboardKey.Y)) Report(draft.Redo(), "redone", "nothing to redo");
            if (Pressed(KeyboardKey.S)) Save(shift);
            if (Pressed(KeyboardKey.Left)) SwitchFile(-1);
            if (Pressed(KeyboardKey.Right)) SwitchFile(1);
            // Leaves here so that Ctrl+Left switches the file without orbiting too.
            return;
        }

        // Scaled by the frame time, so the speed is 90 degrees a second at any frame rate, about
        // 1.5 per frame at 60. Pitch uses 0.6 of that and the same limits as dragging.
        float turn = 90f * Raylib.GetFrameTime();
        if (Raylib.IsKeyDown(KeyboardKey.Left)) view.yaw += turn;
        if (Raylib.IsKeyDown(KeyboardKey.Right)) view.yaw -= turn;
        if (Raylib.IsKeyDown(KeyboardKey.Up)) view.pitch = Math.Min(75f, view.pitch + turn * 0.6f);
        if (Raylib.IsKeyDown(KeyboardKey.Down)) view.pitch = Math.Max(-15f, view.pitch - turn * 0.6f);
        if (Pressed(KeyboardKey.PageUp)) MoveLayer(1);
        if (Pressed(KeyboardKey.PageDown)) MoveLayer(-1);
        // A step of the whole height overshoots on purpose; MoveLayer clamps it to the bottom or
        // top layer.
        if (Pressed(KeyboardKey.Home)) MoveLayer(-draft.height);
        if (Pressed(KeyboardKey.End)) MoveLayer(draft.height);

        if (Pressed(KeyboardKey.X))
        {
            newDanger = !newDanger;
            Say($"new blocks are {(newDanger ? "dangerous" : "safe stairs")}", false);
        }
        if (Pressed(KeyboardKey.T))
        {
            newTile = (newTile + 1) % 3;
            Say($"new blocks take look {newTile}", false);
        }
        if (Pressed(KeyboardKey.D) && hover is var (dh, ds)) ToggleDanger(dh, ds);
        // Arguments are evaluated from left to right, so the text reads the flag after the change,
        // not before it.
        if (Pressed(KeyboardKey.F)) Report(draft.SetSupportFast(!draft.isSupportFast), $"speed-up {(draft.isSupportFast ? "allowed" : "not allowed")}");
        if (Pressed(KeyboardKey.P)) StartPlayTest();
        if (Pressed(KeyboardKey.N) || Pressed(KeyboardKey.I))
        {
            typingIdea = Pressed(KeyboardKey.I);
            typing = new System.Text.StringBuilder(typingIdea ? draft.idea : draft.name);
            // The key that opened the entry is not typed into it.
            while (Raylib.GetCharPressed() != 0) { }
            Say($"type the {(typingIdea ? "idea" : "name")}; Enter keeps it, Esc leaves it as it was", false);
        }

        // Kind i answers to the digit key i + 1, which relies on the digit keys having consecutive
        // codes and leaves room for nine kinds. The help and the panel heading spell out 1-6 and
        // have to follow a change in the number of kinds.
        for (int i = 0; i < OperationTool.Kinds.Length; i++)
            if (Pressed(KeyboardKey.One + i))
            {
                tool.Open(i, view.layer, hover?.slot ?? 0, draft.height);
                Say($"{tool.kind!.label} ({tool.kind.op}): the yellow outline shows what it lays, white what it clears; Enter applies", false);
            }
        if (tool.active)
        {
            if (Pressed(KeyboardKey.Escape)) tool.Close();
            if (Pressed(KeyboardKey.Tab)) tool.Select(shift ? -1 : 1);
            int step = shift ? 10 : 1;
            if (Pressed(KeyboardKey.Equal) || Pressed(KeyboardKey.KpAdd)) tool.Change(step);
            if (Pressed(KeyboardKey.Minus) || Pressed(KeyboardKey.KpSubtract)) tool.Change(-step);
            if (Pressed(KeyboardKey.G) && hover is var (gh, gs)) tool.StartAt(gh, gs);
            if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter))
            {
                string label = tool.kind!.op;
                // The tool stays open with its values after applying, so another Enter adds the
                // same operation again.
                if (tool.Apply(draft)) Say($"{label} added as operation {draft.operations.Count}", false);
                else Say(draft.message, true);
            }
        }

        int count = draft.operations.Count;
        // Both keys wrap around. With nothing picked, [ starts at the last operation and ] at the
        // first.
        if (Pressed(KeyboardKey.LeftBracket) && count > 0) selectedOp = selectedOp <= 0 ? count - 1 : selectedOp - 1;
        if (Pressed(KeyboardKey.RightBracket) && count > 0) selectedOp = selectedOp < 0 || selectedOp >= count - 1 ? 0 : selectedOp + 1;
        if (Pressed(KeyboardKey.Delete) && selectedOp >= 0 && selectedOp < count)
        {
            // The name is taken before the removal, when the index still points at this operation.
            string removed = draft.operations[selectedOp].op;
            Report(draft.RemoveOperation(selectedOp), $"removed operation {selectedOp + 1} ({removed})");
            // The pick stays at its index, now the operation that followed, or moves back if the
            // last was removed: index 4 of 5 becomes 3. Removing the sole operation gives -1,
            // nothing picked.
            selectedOp = Math.Min(selectedOp, draft.operations.Count - 1);
        }
    }

    private void Type()
    {
        // Empties raylib's character queue, which returns 0 at its end, so several letters typed
        // within one frame are kept. Control characters are dropped.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && typing!.Length < 200) typing.Append(char.ConvertFromUtf32(c));
        if (Pressed(KeyboardKey.Backspace) && typing!.Length > 0) typing.Length--;
        if (Pressed(KeyboardKey.Escape))
        {
            typing = null;
            Say("left as it was", false);
        }
        else if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter))
        {
            string text = typing!.ToString().Trim();
            typing = null;
            // SetTexts takes both texts, so the one not being typed is passed back as it is.
            bool changed = typingIdea ? draft.SetTexts(draft.name, text) : draft.SetTexts(text, draft.idea);
            Say(changed ? $"the {(typingIdea ? "idea" : "name")} is now \"{text}\"" : "unchanged", false);
        }
    }

    private static bool Ctrl() => Down(KeyboardKey.LeftControl) || Down(KeyboardKey.RightControl);

    /// <summary>
    /// The queue is included for modifiers too: a quick Ctrl+S that falls between two polls is
    /// still seen as S with Ctrl.
    /// </summary>
    private static bool Down(KeyboardKey key) => Raylib.IsKeyDown(key) || queued.Contains(key);

    // raylib's key state misses a press and release that fall between two polls; its queue of pressed keys does not.
    private static readonly HashSet<KeyboardKey> queued = new();

    private static void TakeQueuedKeys()
    {
        // Keys left over from the frame before would act a second time.
        queued.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) queued.Add((KeyboardKey)k);
    }

    /// <summary>
    /// Key repeat counts as a press, so holding PgUp keeps climbing and holding + keeps raising the
    /// value.
    /// </summary>
    private static bool Pressed(KeyboardKey key) => queued.Contains(key) || Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    /// <summary>
    /// Needs a draft at least one layer tall, since Math.Clamp throws when its upper bound is below
    /// the lower one.
    /// </summary>
    private void MoveLayer(int step) => view.layer = Math.Clamp(view.layer + step, 0, draft.height - 1);

    private void ToggleDanger(int h, int s)
    {
        // Read before the toggle, so the message names the opposite of what this cell says.
        var cell = draft.Cell(h, s);
        Report(draft.ToggleDanger(h, s), $"the block at layer {h}, slot {s} is now {(cell.danger ? "a safe stair" : "dangerous")}");
    }

    private void Report(bool ok, string done, string? refused = null)
    {
        if (ok) Say(done, false);
        else Say(refused ?? draft.message, true);
        // An edit, undo or redo can make the tower shorter than the layer in view: at layer 25, a
        // cut from 30 layers to 20 moves the view to 19.
        view.layer = Math.Clamp(view.layer, 0, draft.height - 1);
    }

    private void Save(bool evenIfBlocked)
    {
        bool ok = draft.Save(evenIfBlocked);
        // A save can succeed and still warn that the tower cannot be passed; that is shown as bad
        // too. The test matches the wording of the draft's message, so the two must change
        // together.
        Say(draft.message, !ok || draft.message.Contains("cannot be passed", StringComparison.Ordinal));
    }

    private void SwitchFile(int step)
    {
        int at = files.IndexOf(draft.path);
        // The remainder keeps the sign in C#, so the count is added before a second one: from file
        // 0 of 5 a step of -1 gives -1, then 4.
        string next = files[((at + step) % files.Count + files.Count) % files.Count];
        // A draft with unsaved changes is left only when the same file is asked for again within
        // the 4 seconds. Turning to the other neighbour asks anew.
        if (draft.dirty && (discardFile != next || Raylib.GetTime() > discardUntil))
        {
            discardFile = next;
            discardUntil = Raylib.GetTime() + 4;
            Say("unsaved changes: Ctrl+S saves them; press again within 4 s to leave them", true);
            return;
        }
        try
        {
            // If the open throws, the assignment does not happen and the current draft stays in
            // use with its changes.
            draft = TowerDraft.Open(next, draft);
            Opened();
        }
        catch (InvalidDataException e)
        {
            Say("cannot open it: " + e.Message, true);
        }
    }

    private void StartPlayTest()
    {
        string text = draft.PlayTestText(view.layer, out int start);
        bool ok = playTest.Start(text, options.NoMsaa, out string message);
        // The start layer comes back from the draft and can differ from the one in view, in which
        // case the message explains why.
        Say(ok && start != view.layer ? $"{message}; from layer {start}, the lowest that leaves 20 layers" : ok ? $"{message}, from layer {start}" : message, !ok);
    }

    private void UpdatePreview()
    {
        if (!tool.active) return;
        // The operations are compared by reference, so a change to the draft is noticed when it
        // hands out another list object.
        if (tool.version == previewVersion && ReferenceEquals(previewOf, draft.operations)) return;
        previewVersion = tool.version;
        previewOf = draft.operations;
        string before = draft.message;
        preview = draft.Preview(tool.kind!.op, tool.Parameters(), out previewHeight);
        // A refusal is shown at once. A good preview clears the status only if the draft's message
        // changed during the call, so that an older refusal does not linger while other texts stay
        // readable.
        if (preview is null) Say("as set, the loader refuses it: " + draft.message, true);
        else if (before != draft.message) Say("", false);
    }

    // ---- drawing ----

    private void Labels(Camera3D camera)
    {
        var zero = TowerView.SlotZeroOnScreen(camera, view.layer);
        Raylib.DrawText("slot 0", (int)zero.X - 20, (int)zero.Y - 8, Small, new Color(40, 120, 255, 255));
    }

    private void Panel(int w, int h)
    {
        Raylib.DrawRectangle(0, 0, PanelWidth, h, new Color(250, 251, 253, 235));
        Raylib.DrawLine(PanelWidth, 0, PanelWidth, h, new Color(180, 186, 200, 255));
        // The texts are made again only when something they show has changed, so an idle frame allocates nothing.
        var state = new PanelState(draft.operations, draft.name, draft.idea, draft.isSupportFast, draft.dirty, draft.height, view.layer,
            newDanger, newTile, hover, tool.version, tool.selected, tool.active, selectedOp, typing?.Length ?? -1, h);
        // Record structs compare member by member, and the null of the first frame differs from
        // any state. Whatever BuildPanel shows has to have a part in PanelState, or the panel
        // keeps old text after it changes.
        if (state != panelState)
        {
            panelState = state;
            panelItems.Clear();
            BuildPanel(h);
        }
        foreach (var item in panelItems)
        {
            if (item.text is null) Raylib.DrawRectangle(item.x, item.y, item.width, item.size, item.color);
            else Raylib.DrawText(item.text, item.x, item.y, item.size, item.color);
        }
    }

    /// <summary>
    /// The typed text is represented by its length, -1 when nothing is typed. The window height
    /// belongs here because it decides how many operation rows fit.
    /// </summary>
    private readonly record struct PanelState(IReadOnlyList<TowerOperation> ops, string name, string idea, bool fast, bool dirty, int height,
        int layer, bool newDanger, int newTile, (int, int)? hover, int toolVersion, int toolSelected, bool toolActive, int selectedOp, int typed, int windowHeight);

    // A text, or (without one) a filled rectangle.
    private readonly record struct PanelItem(string? text, int x, int y, int width, int size, Color color);

    private readonly List<PanelItem> panelItems = new();
    private PanelState? panelState;

    /// <summary>
    /// For a rectangle the item's size holds its height. Items are drawn in the order added, so a
    /// highlight has to be added before the text that lies on it.
    /// </summary>
    private void Rect(int x, int y, int width, int height, Color color) => panelItems.Add(new PanelItem(null, x, y, width, height, color));

    private void Label(string text, int x, int y, int size, Color color) => panelItems.Add(new PanelItem(text, x, y, 0, size, color));

    /// <summary>
    /// Moves y down past the line, so the caller's next item lands below it.
    /// </summary>
    private void Line(ref int y, string text, int size, Color color, int gap = 5)
    {
        Label(text, 12, y, size, color);
        y += size + gap;
    }

    private void BuildPanel(int h)
    {
        int y = 12;
        Line(ref y, Path.GetFileName(draft.path) + (draft.dirty ? "  (unsaved)" : ""), Text + 2, draft.dirty ? new Color(190, 60, 20, 255) : Color.Black);
        if (typing is not null)
        {
            Rect(8, y - 2, PanelWidth - 16, Small + 4, new Color(255, 240, 190, 255));
            // Shows the end of the text, not the start, so the letters being typed stay in sight.
            Line(ref y, $"{(typingIdea ? "idea" : "name")}: {Tail(typing.ToString(), 36)}_", Small, Color.Black);
        }
        else
        {
            Line(ref y, $"\"{Cut(draft.name, 34)}\"   [N]", Small, Color.DarkGray);
            Line(ref y, Cut(draft.idea.Length > 0 ? draft.idea : "(no idea written yet)", 44) + "   [I]", Small, Color.DarkGray);
        }
        y += 4;
        Line(ref y, $"height {draft.height} layers (file: {draft.towerLen})", Text, Color.Black);
        Line(ref y, $"speed-up: {(draft.isSupportFast ? "allowed" : "not allowed")}   [F]", Text, Color.Black);
        Line(ref y, $"layer in view: {view.layer}", Text, new Color(40, 100, 230, 255));
        Line(ref y, $"new blocks: {(newDanger ? "dangerous" : "safe stair")}, look {newTile}   [X] [T]", Text, Color.Black);
        string over = hover is var (hh, hs)
            ? $"under the pointer: layer {hh}, slot {hs}: " + Describe(draft.Cell(hh, hs))
            : "under the pointer: -";
        Line(ref y, over, Small, Color.DarkGray);
        y += 10;

        Label("Operation tool [1-6]", 12, y, Text, new Color(40, 40, 60, 255));
        y += Text + 4;
        if (!tool.active)
        {
            for (int i = 0; i < OperationTool.Kinds.Length; i++)
                Line(ref y, $"  {i + 1}  {OperationTool.Kinds[i].label} ({OperationTool.Kinds[i].op})", Small, Color.DarkGray);
        }
        else
        {
            Line(ref y, $"{tool.kind!.label}: {tool.kind.op}", Text, new Color(150, 110, 0, 255));
            for (int i = 0; i < tool.values.Count; i++)
            {
                bool sel = i == tool.selected;
                if (sel) Rect(8, y - 2, PanelWidth - 16, Text + 4, new Color(255, 225, 120, 255));
                Line(ref y, $"  {tool.values[i].name} = {tool.values[i].value}", Text, Color.Black);
            }
            Line(ref y, "Tab value, +/- change, G start here, Enter apply", Small, Color.DarkGray);
        }
        y += 10;

        Label($"Operations ({draft.operations.Count})  [ ] pick, Del remove", 12, y, Text, new Color(40, 40, 60, 255));
        y += Text + 4;
        var ops = draft.operations;
        // Rows that fit above the status line, at least one: with h = 960 and y = 500 that is 420
        // / 19 = 22.
        int rows = Math.Max(1, (h - 40 - y) / (Small + 3));
        // Scrolls so the picked operation, or the last one if none is picked, sits near the
        // bottom. With 40 operations, 22 rows and index 30 picked, the list starts at 10 and ends
        // at 31. The clamp avoids empty rows at either end.
        int first = Math.Clamp((selectedOp >= 0 ? selectedOp : ops.Count - 1) - rows + 2, 0, Math.Max(0, ops.Count - rows));
        for (int i = first; i < ops.Count && i < first + rows; i++)
        {
            if (i == selectedOp) Rect(8, y - 2, PanelWidth - 16, Small + 3, new Color(200, 220, 255, 255));
            Line(ref y, Cut($"{i + 1}. {OpText(ops[i])}", 46), Small, Color.Black, gap: 3);
        }
    }

    private static string Describe(TowerCell c) =>
        !c.filled ? "empty" : c.danger ? $"dangerous block, look {c.tile}" : $"safe stair, look {c.tile}";

    private static string OpText(TowerOperation op)
    {
        var parts = new List<string>();
        // The order comes from the draft's parameter list for this operation, not from the
        // dictionary, and parameters without a value are left out.
        foreach (var p in TowerDraft.ParametersOf(op.op))
            if (op.values.TryGetValue(p, out int v)) parts.Add($"{Short(p)}={v}");
        return op.op + " " + string.Join(" ", parts);
    }

    private static string Short(string p) => p switch
    {
        "tileIndex" => "look",
        "startX_Temp" => "x",
        "startY_Temp" => "y",
        "endY_Temp" => "to y",
        "count_Temp" => "n",
        "deltaX_Temp" => "dx",
        "deltaY_Temp" => "dy",
        "useHigh_Temp" => "layers",
        _ => p,
    };

    /// <summary>
    /// Tail keeps the end and Cut the start. The dots count toward n, so n must be at least 3:
    /// "abcdefgh" cut to 5 gives "...gh" here and "ab..." there.
    /// </summary>
    private static string Tail(string s, int n) => s.Length <= n ? s : "..." + s[^(n - 3)..];

    private static string Cut(string s, int n) => s.Length <= n ? s : s[..(n - 3)] + "...";

    private void Help(int w)
    {
        int x = w - HelpWidth;
        // Heading space plus 20 pixels a row; the play-test note hangs just below the box.
        int height = 36 + shortcuts.Length * (Small + 4);
        Raylib.DrawRectangle(x, 0, HelpWidth, height, new Color(30, 34, 44, 225));
        Raylib.DrawText("Shortcuts", x + 12, 10, Text, Color.White);
        for (int i = 0; i < shortcuts.Length; i++)
        {
            Raylib.DrawText(shortcuts[i].keys, x + 12, 34 + i * (Small + 4), Small, new Color(255, 214, 110, 255));
            Raylib.DrawText(shortcuts[i].action, x + 160, 34 + i * (Small + 4), Small, new Color(220, 226, 240, 255));
        }
        if (playTest.running) Raylib.DrawText("play-test window open", x + 12, height + 8, Small, new Color(20, 120, 40, 255));
    }

    private void StatusLine(int w, int h)
    {
        Raylib.DrawRectangle(0, h - 32, w, 32, statusBad ? new Color(255, 226, 220, 255) : new Color(226, 244, 228, 255));
        Raylib.DrawText(status, 12, h - 25, Text, statusBad ? new Color(170, 30, 20, 255) : new Color(20, 90, 30, 255));
    }

    public void Dispose()
    {
        // The play-test is closed first, as its process would otherwise outlive the workshop, and
        // the window goes last.
        playTest.Dispose();
        bench.Dispose();
        MouseButtonHook.Uninstall();
        Raylib.CloseWindow();
    }
}
