/*
 * Runs an ImGui window over the game in two steps a frame. Update passes Raylib's input to ImGui,
 * builds the whole panel and decides whether the overlay claims the mouse; Draw then turns that
 * finished frame into triangles for Raylib's batch. Options are read from the model anew each
 * frame and written back when a widget reports a change, so the panel keeps little state of its
 * own beyond visibility and an action awaiting confirmation. While hidden, Update starts no ImGui
 * frame and Draw submits nothing.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Debug;
using ImGuiNET;
using Raylib_cs;

namespace Gatehold.Backend.Debug;

/// <summary>Something drawn over the game in window pixels, with first claim on the mouse.</summary>
public interface IWindowOverlay : IDisposable
{
    /// <summary>True while the overlay holds the mouse; the game then sees no pointer.</summary>
    bool WantsPointer { get; }

    /// <summary>Reads this frame's input; called before the game steps.</summary>
    /// <param name="leftDown">the left button, with a quick click kept as one frame down</param>
    void Update(float delta, bool leftDown);

    /// <summary>Draws over the finished scene, in window pixels.</summary>
    void Draw();
}

/// <summary>
/// The debug panel: an ImGui window that lists a <see cref="DebugPanelModel"/>'s options by
/// category. F1 shows and hides it. ImGui's triangles go through Raylib's batch, so nothing
/// here needs its own GL state.
/// </summary>
public sealed unsafe class ImGuiDebugPanel : IWindowOverlay
{
    /// <summary>
    /// Keys polled each frame for navigation, editing and the select-all, copy, paste and cut
    /// shortcuts. Typed text does not come from here but from the character queue in Update, so
    /// other letters need no entry.
    /// </summary>
    private static readonly (ImGuiKey ImGui, KeyboardKey Raylib)[] Keys =
    [
        (ImGuiKey.Tab, KeyboardKey.Tab), (ImGuiKey.LeftArrow, KeyboardKey.Left), (ImGuiKey.RightArrow, KeyboardKey.Right),
        (ImGuiKey.UpArrow, KeyboardKey.Up), (ImGuiKey.DownArrow, KeyboardKey.Down), (ImGuiKey.Home, KeyboardKey.Home),
        (ImGuiKey.End, KeyboardKey.End), (ImGuiKey.Delete, KeyboardKey.Delete), (ImGuiKey.Backspace, KeyboardKey.Backspace),
        (ImGuiKey.Enter, KeyboardKey.Enter), (ImGuiKey.KeypadEnter, KeyboardKey.KpEnter), (ImGuiKey.Escape, KeyboardKey.Escape),
        (ImGuiKey.LeftCtrl, KeyboardKey.LeftControl), (ImGuiKey.LeftShift, KeyboardKey.LeftShift),
        (ImGuiKey.A, KeyboardKey.A), (ImGuiKey.C, KeyboardKey.C), (ImGuiKey.V, KeyboardKey.V), (ImGuiKey.X, KeyboardKey.X),
    ];

    private readonly DebugPanelModel model;
    private readonly nint context;
    private Texture2D fontTexture;
    private bool visible;
    /// <summary>
    /// The action waiting for a yes or no, null when there is none; DrawOption sets it and
    /// DrawConfirmation clears it.
    /// </summary>
    private DebugOption? confirming;
    private bool disposed;

    public ImGuiDebugPanel(DebugPanelModel model, string fontPath, bool startVisible = false)
    {
        this.model = model;
        visible = startVisible;
        // Has to come before CreateContext, the first call into the native library, so that the
        // resolver is in place when the runtime looks for it.
        NativeImGui.Install();
        context = ImGui.CreateContext();
        ImGui.SetCurrentContext(context);
        var io = ImGui.GetIO();
        io.NativePtr->IniFilename = null; // nothing written beside the game
        io.ConfigFlags |= ImGuiConfigFlags.NavEnableKeyboard;
        if (File.Exists(fontPath)) io.Fonts.AddFontFromFileTTF(fontPath, 16f);
        else io.Fonts.AddFontDefault();
        // The pixels belong to ImGui's font atlas, so they are uploaded before ClearTexData
        // releases them. The texture's id goes back to the atlas, and Submit later receives it as
        // each command's TextureId.
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height, out _);
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        fontTexture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(fontTexture, TextureFilter.Bilinear);
        io.Fonts.SetTexID((nint)fontTexture.Id);
        io.Fonts.ClearTexData();
        ImGui.StyleColorsDark();
        var style = ImGui.GetStyle();
        style.WindowRounding = 6;
        style.FrameRounding = 4;
        style.GrabRounding = 4;
        Log.Info("Debug panel ready: F1 shows and hides it.");
    }

    public bool Visible => visible;

    /// <summary>
    /// Set by Update for the current frame; always false while the panel is hidden.
    /// </summary>
    public bool WantsPointer { get; private set; }

    public void Update(float delta, bool leftDown)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F1))
        {
            visible = !visible;
            Log.Info(visible ? "Debug panel shown." : "Debug panel hidden.");
        }
        ImGui.SetCurrentContext(context);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // ImGui needs a positive time step, so a zero or negative delta counts as a sixtieth of a
        // second.
        io.DeltaTime = delta > 0 ? delta : 1f / 60f;
        // Leaves before any input is queued, so keys and clicks made while hidden do not turn up
        // in the panel when it is shown.
        if (!visible)
        {
            WantsPointer = false;
            return;
        }
        var mouse = Raylib.GetMousePosition();
        io.AddMousePosEvent(mouse.X, mouse.Y);
        io.AddMouseButtonEvent(0, leftDown);
        io.AddMouseButtonEvent(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) io.AddMouseWheelEvent(wheel.X, wheel.Y);
        foreach (var (key, rl) in Keys) io.AddKeyEvent(key, Raylib.IsKeyDown(rl));
        // ImGui reads shortcuts from these modifier keys, and either side of the keyboard counts,
        // though Keys lists only the left ones.
        io.AddKeyEvent(ImGuiKey.ModCtrl, Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
        io.AddKeyEvent(ImGuiKey.ModShift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        // Each call takes one character off Raylib's queue and 0 means it is empty, so several
        // typed within one frame all arrive.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) io.AddInputCharacter((uint)c);

        ImGui.NewFrame();
        DrawPanel();
        ImGui.EndFrame();
        // the frame's own hover decides, so a press over the panel never reaches the game below
        WantsPointer = io.WantCaptureMouse;
    }

    private void DrawPanel()
    {
        // Applies only the first time the window appears; after that the user's own position and
        // size hold. As no ini file is kept, each run starts from these values.
        ImGui.SetNextWindowPos(new Vector2(8, 8), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSize(new Vector2(360, 520), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowBgAlpha(0.92f);
        if (ImGui.Begin("Debug (F1)"))
        {
            foreach (var category in model.Categories)
            {
                if (!ImGui.CollapsingHeader(category, ImGuiTreeNodeFlags.DefaultOpen)) continue;
                foreach (var option in model.In(category)) DrawOption(option);
            }
        }
        // End must be called even when Begin answers false for a collapsed window. Combos and
        // popups differ: they are ended only if their Begin answered true.
        ImGui.End();
        DrawConfirmation();
    }

    private void DrawOption(DebugOption option)
    {
        // Widget ids are built from the label and this number, so options with the same name stay
        // apart as long as their Order differs.
        ImGui.PushID(option.Order);
        // Read once, so BeginDisabled and EndDisabled stay paired even if running the option
        // changes its Enabled.
        bool enabled = option.Enabled;
        if (!enabled) ImGui.BeginDisabled();
        switch (option.Kind)
        {
            case DebugOptionKind.Action:
                if (ImGui.Button(option.Name, new Vector2(-1, 0)))
                {
                    if (option.Confirm != null) confirming = option;
                    else option.Run();
                }
                break;
            case DebugOptionKind.Bool:
            {
                bool v = option.Get() is true;
                if (option.ReadOnly) ImGui.Text($"{option.Name}: {(v ? "yes" : "no")}");
                else if (ImGui.Checkbox(option.Name, ref v)) option.Set(v);
                break;
            }
            case DebugOptionKind.Int:
            {
                int v = option.Get() is int i ? i : 0;
                if (option.ReadOnly) ImGui.Text($"{option.Name}: {v}");
                else if (option.Range is { } r ? ImGui.SliderInt(option.Name, ref v, (int)r.Min, (int)r.Max) : ImGui.InputInt(option.Name, ref v))
                    option.Set(v);
                break;
            }
            case DebugOptionKind.Float:
            {
                // Accepts any boxed number Convert can handle, such as an int or a double, and
                // shows null as 0.
                float v = Convert.ToSingle(option.Get() ?? 0f, System.Globalization.CultureInfo.InvariantCulture);
                if (option.ReadOnly) ImGui.Text($"{option.Name}: {v:0.###}");
                else if (ImGui.InputFloat(option.Name, ref v)) option.Set(v);
                break;
            }
            case DebugOptionKind.Enum:
            {
                string current = option.Get()?.ToString() ?? "";
                if (option.ReadOnly) ImGui.Text($"{option.Name}: {current}");
                else if (ImGui.BeginCombo(option.Name, current))
                {
                    // Enum values travel as names: the current one is matched by its text, and Set
                    // is given the chosen string.
                    foreach (var name in option.EnumNames)
                        if (ImGui.Selectable(name, name == current)) option.Set(name);
                    ImGui.EndCombo();
                }
                break;
            }
            case DebugOptionKind.Text:
            {
                string v = option.Get() as string ?? "";
                // Set is called only on Enter, not at each keystroke, so half-typed text never
                // reaches the option.
                if (option.ReadOnly) ImGui.Text($"{option.Name}: {v}");
                else if (ImGui.InputText(option.Name, ref v, 256, ImGuiInputTextFlags.EnterReturnsTrue)) option.Set(v);
                break;
            }
        }
        if (!enabled) ImGui.EndDisabled();
        ImGui.PopID();
    }

    /// <summary>
    /// Runs after the panel's End and outside any option's PushID, because a popup's id depends on
    /// the id stack: opening it from DrawOption would give an id that BeginPopupModal here would
    /// not match.
    /// </summary>
    private void DrawConfirmation()
    {
        if (confirming != null && !ImGui.IsPopupOpen("Confirm")) ImGui.OpenPopup("Confirm");
        if (!ImGui.BeginPopupModal("Confirm", ImGuiWindowFlags.AlwaysAutoResize)) return;
        ImGui.Text(confirming?.Confirm ?? "");
        if (ImGui.Button("Yes", new Vector2(120, 0)))
        {
            // Cleared before Run, as a value left in confirming would open the popup again on the
            // next frame.
            var option = confirming;
            confirming = null;
            ImGui.CloseCurrentPopup();
            option?.Run();
        }
        ImGui.SameLine();
        if (ImGui.Button("No", new Vector2(120, 0)))
        {
            confirming = null;
            ImGui.CloseCurrentPopup();
        }
        ImGui.EndPopup();
    }

    public void Draw()
    {
        if (!visible) return;
        ImGui.SetCurrentContext(context);
        ImGui.Render();
        Submit(ImGui.GetDrawData());
    }

    /// <summary>
    /// Replays ImGui's draw lists through Raylib's batch. The batch is drawn with whatever state is
    /// set at that moment, so what was queued earlier goes out first and each command goes out
    /// before its scissor ends.
    /// </summary>
    private static void Submit(ImDrawDataPtr data)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdLists[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                var clip = cmd.ClipRect;
                // ClipRect holds two corners, while the scissor wants a corner and a size: (100,
                // 50, 300, 150) becomes 200 by 100 at (100, 50).
                Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)(clip.Z - clip.X), (int)(clip.W - clip.Y));
                uint texture = (uint)cmd.TextureId;
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(texture);
                for (uint i = 0; i + 2 < cmd.ElemCount; i += 3)
                {
                    // True when three more vertices would not fit and the batch was drawn to make
                    // room; mode and texture are then named again. Checking by whole triangles
                    // keeps one from being split.
                    if (Rlgl.CheckRenderBatchLimit(3))
                    {
                        Rlgl.Begin(DrawMode.Triangles);
                        Rlgl.SetTexture(texture);
                    }
                    for (uint k = 0; k < 3; k++)
                    {
                        // Indices count from the command's own vertex offset: with VtxOffset 1000,
                        // index 5 means vertex 1005.
                        var v = vertices[cmd.VtxOffset + indices[cmd.IdxOffset + i + k]];
                        // Red sits in the lowest byte and alpha in the highest, so 0xFF0000FF is
                        // opaque red.
                        uint col = v.col;
                        Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                        Rlgl.Vertex2f(v.pos.X, v.pos.Y);
                    }
                }
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Raylib.EndScissorMode();
            }
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Needs the window's graphics context to release the font texture, so it must run before the
    /// window closes.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadTexture(fontTexture);
        ImGui.DestroyContext(context);
    }
}
