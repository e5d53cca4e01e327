using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.UI;

/// <summary>
/// Runs the interface: at the start of each frame it routes pointers and menu keys to the
/// elements; when the frame is drawn it lays out every active canvas and fills the 2-D draw list
/// (overlays, then canvases by sort order, each in hierarchy order, then the interface pass).
/// The topmost element that catches the pointer gets it: the highest canvas, then the element
/// drawn last (later siblings lie on top).
/// </summary>
public sealed class UiSystem : IFrameHook
{
    private struct Hit
    {
        public UiGraphic Graphic;
        public ScreenRect Rect;
    }

    private struct Press
    {
        public int Id;
        public IPointerTarget? Target;
        public bool OnInterface;
    }

    private readonly List<Canvas> _sorted = new();
    private readonly List<ScreenOverlay> _overlays = new();
    private readonly List<Hit> _hits = new();
    private readonly List<Press> _presses = new();
    private readonly InterfacePainter _painter;
    private readonly DrawList2D _immediate = new();
    private Scene? _routedScene;
    private long _stamp;

    private UiSystem(Screen screen)
    {
        Screen = screen;
        _painter = new InterfacePainter(this) { Target = DrawList };
    }

    public Screen Screen { get; }
    public DrawList2D DrawList { get; } = new();
    /// <summary>The renderer installs its font's measure; headless runs estimate.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatedTextMeasurer();
    public IInterfacePainter Painter => _painter;
    /// <summary>The element the keyboard operates (Enter clicks it, arrows move on).</summary>
    public UiSelectable? Selected { get; private set; }
    /// <summary>The frame drawn around the keyboard's or gamepad's selection, so the player sees where Enter goes; clear to draw none.</summary>
    public Color FocusColor = new(0.96f, 0.97f, 1f, 1f);
    /// <summary>Thickness of that frame in window pixels at the reference size.</summary>
    public float FocusThickness = 3f;
    private ScreenRect? _focusRect;
    private float _focusScale = 1f;

    /// <summary>Installs the interface on the runtime; with no renderer yet, headless frames still build the draw list.</summary>
    public static UiSystem Install(Runtime runtime)
    {
        var existing = runtime.TryService<UiSystem>();
        if (existing != null) return existing;
        // Pointers must be polled before they are routed: the input hook goes first.
        InputState.Of(runtime);
        var ui = new UiSystem(Screen.Of(runtime));
        runtime.SetService(ui);
        runtime.SetService<IInterfacePainter>(ui._painter);
        runtime.AddHook(ui);
        runtime.Renderer ??= new UiFrameRenderer(ui);
        return ui;
    }

    public static UiSystem Of(Runtime runtime) => runtime.TryService<UiSystem>() ?? Install(runtime);

    public void Select(UiSelectable? element) => Selected = element;

    /// <summary>While set, Enter and the arrows do not move or press the selection (a key being captured for rebinding).</summary>
    public bool NavigationPaused { get; set; }

    // ---- Drawing ---------------------------------------------------------------------

    /// <summary>Lays out and draws the interface into <see cref="DrawList"/>, then runs the interface pass over it.</summary>
    public void BuildFrame(Scene scene)
    {
        // The pass runs first so that texts it sets show this frame; its drawing still lands on top.
        _immediate.Clear();
        _painter.Target = _immediate;
        try { scene.Runtime.RunInterfacePass(scene); }
        finally { _painter.Target = DrawList; }
        DrawList.Clear();
        LayOut(scene, DrawList);
        for (int i = 0; i < _immediate.Count; i++)
        {
            ref var d = ref DrawList.Add();
            d = _immediate[i];
        }
    }

    /// <summary>Places every element without drawing (for hit tests between frames).</summary>
    public void LayOut(Scene scene) => LayOut(scene, null);

    private void LayOut(Scene scene, DrawList2D? list)
    {
        _stamp++;
        _hits.Clear();
        var ui = scene.TryService<SceneUi>();
        if (ui == null) return;
        float w = Screen.Width, h = Screen.Height;

        foreach (var s in ui.Selectables) s.ApplyTint();

        if (list != null) DrawOverlays(ui, list, w, h);

        _sorted.Clear();
        foreach (var c in ui.Canvases)
            if (c.IsActiveAndEnabled && !HasCanvasAbove(c)) _sorted.Add(c);
        _sorted.Sort(static (a, b) => a.SortOrder != b.SortOrder
            ? a.SortOrder.CompareTo(b.SortOrder)
            : a.RegistrationOrder.CompareTo(b.RegistrationOrder));

        _focusRect = null;
        foreach (var canvas in _sorted)
        {
            float scale = canvas.ComputeScale(w, h, Screen.Dpi);
            var frame = new LayoutFrame { Min = Vector2.Zero, Size = new Vector2(w / scale, h / scale), Scale = new Vector2(scale) };
            canvas.SetLayout(scale, frame.Size);
            var root = canvas.Object;
            root.GetComponent<UiRect>()?.PlaceRoot(frame, h, _stamp);
            EmitGraphics(root, frame, h, list);
            Walk(root.Transform, frame, h, list);
        }
        if (list != null && _focusRect is { } f && FocusColor.A > 0f) DrawFocus(list, f, _focusScale);
    }

    // Four bars just outside the element: a tint alone is too easy to miss on a bright face.
    private void DrawFocus(DrawList2D list, ScreenRect r, float scale)
    {
        float t = MathF.Max(2f, FocusThickness * scale), gap = t;
        float x = r.X - gap - t, y = r.Y - gap - t, w = r.Width + 2f * (gap + t), hgt = r.Height + 2f * (gap + t);
        list.Rect(new Vector2(x, y), new Vector2(w, t), FocusColor);
        list.Rect(new Vector2(x, y + hgt - t), new Vector2(w, t), FocusColor);
        list.Rect(new Vector2(x, y + t), new Vector2(t, hgt - 2f * t), FocusColor);
        list.Rect(new Vector2(x + w - t, y + t), new Vector2(t, hgt - 2f * t), FocusColor);
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var p = c.Transform.Parent; p != null; p = p.Parent)
            if (p.Object.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private void Walk(Transform parent, in LayoutFrame parentFrame, float screenHeight, DrawList2D? list)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Object;
            if (!o.ActiveInHierarchy) continue;
            var frame = parentFrame;
            var rect = o.GetComponent<UiRect>();
            if (rect != null) frame = rect.Place(parentFrame, screenHeight, _stamp);
            EmitGraphics(o, frame, screenHeight, list);
            Walk(children[i], frame, screenHeight, list);
        }
    }

    private void EmitGraphics(SceneObject o, in LayoutFrame frame, float screenHeight, DrawList2D? list)
    {
        var comps = o.Components;
        ScreenRect? rect = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g || !g.IsActiveAndEnabled) continue;
            rect ??= ToScreen(frame, screenHeight);
            if (list != null) g.Emit(this, list, rect.Value, frame.Scale.Y);
            if (g.RaycastTarget) _hits.Add(new Hit { Graphic = g, Rect = rect.Value });
        }
        if (Selected != null && ReferenceEquals(Selected.Object, o))
        {
            _focusRect = rect ?? ToScreen(frame, screenHeight);
            _focusScale = frame.Scale.Y;
        }
    }

    private static ScreenRect ToScreen(in LayoutFrame f, float screenHeight)
    {
        var px = f.Size * f.Scale;
        float x = MathF.Min(f.Min.X, f.Min.X + px.X), w = MathF.Abs(px.X);
        float y = MathF.Min(f.Min.Y, f.Min.Y + px.Y), h = MathF.Abs(px.Y);
        return new ScreenRect(x, screenHeight - (y + h), w, h);
    }

    private void DrawOverlays(SceneUi ui, DrawList2D list, float w, float h)
    {
        _overlays.Clear();
        foreach (var o in ui.Overlays) if (o.IsActiveAndEnabled && o.Texture != null) _overlays.Add(o);
        // Insertion sort keeps equal depths in the order they were enabled.
        for (int i = 1; i < _overlays.Count; i++)
        {
            var x = _overlays[i];
            int j = i - 1;
            while (j >= 0 && _overlays[j].Depth > x.Depth) { _overlays[j + 1] = _overlays[j]; j--; }
            _overlays[j + 1] = x;
        }
        foreach (var o in _overlays)
        {
            var r = o.RectOn(w, h);
            list.Image(o.Texture!, r.Position, r.Size, o.Color);
        }
    }

    // ---- Hit tests -------------------------------------------------------------------

    /// <summary>The topmost element under a window point that catches the pointer, as of the last layout.</summary>
    public UiGraphic? GraphicAt(Vector2 point)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (_hits[i].Graphic.IsActiveAndEnabled && _hits[i].Rect.Contains(point)) return _hits[i].Graphic;
        return null;
    }

    /// <summary>The element that would take a press at this point: the catcher or its nearest parent that takes presses.</summary>
    public IPointerTarget? TargetAt(Vector2 point) => TargetFor(GraphicAt(point));

    public bool IsOverInterface(Vector2 point) => GraphicAt(point) != null;

    /// <summary>True while the pointer with this id went down on the interface (so the game should not treat it as a tap on the world).</summary>
    public bool IsPointerOnInterface(int pointerId)
    {
        foreach (var p in _presses) if (p.Id == pointerId) return p.OnInterface;
        return false;
    }

    private static IPointerTarget? TargetFor(UiGraphic? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerTarget target && comps[i].IsActiveAndEnabled) return target;
            if (t.Object.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static bool Alive(IPointerTarget t) => t is not Component c || c.IsActiveAndEnabled;

    // ---- Routing ---------------------------------------------------------------------

    void IFrameHook.FrameStarting(Runtime runtime)
    {
        var scene = runtime.Scene;
        if (!ReferenceEquals(scene, _routedScene))
        {
            _presses.Clear();
            Selected = null;
            NavigationPaused = false;
            _routedScene = scene;
        }
        if (scene == null) return;
        var input = runtime.TryService<InputState>();
        var ui = scene.TryService<SceneUi>();
        if (input == null || ui == null) return;

        var pointers = input.Pointers;
        bool hover = !input.CursorLocked && input.HasFocus;
        bool navigate = Selected != null;
        foreach (var s in ui.Selectables) s.Hovered = false;
        // With the cursor locked for play and no finger down there is nothing to route.
        if (pointers.Count == 0 && !hover && !navigate) return;
        LayOut(scene, null);

        if (hover && TargetAt(input.MousePosition) is UiSelectable hovered) hovered.Hovered = true;

        for (int i = 0; i < pointers.Count; i++) Route(pointers[i]);
        if (Selected != null && !NavigationPaused) Navigate(input, ui);
    }

    private void Route(in PointerEvent e)
    {
        var p = new UiPointer(e.Id, e.Position, e.Delta);
        int slot = -1;
        for (int i = 0; i < _presses.Count; i++) if (_presses[i].Id == e.Id) { slot = i; break; }
        switch (e.Phase)
        {
            case PointerPhase.Began:
            {
                if (slot >= 0) _presses.RemoveAt(slot);
                var hit = GraphicAt(e.Position);
                var target = TargetFor(hit);
                _presses.Add(new Press { Id = e.Id, Target = target, OnInterface = hit != null });
                target?.PointerDown(p);
                break;
            }
            case PointerPhase.Held:
                if (slot >= 0 && _presses[slot].Target is { } held && Alive(held)) held.PointerDrag(p);
                break;
            case PointerPhase.Ended:
            {
                if (slot < 0) break;
                var target = _presses[slot].Target;
                _presses.RemoveAt(slot);
                if (target == null || !Alive(target)) break;
                bool over = ReferenceEquals(TargetAt(e.Position), target);
                target.PointerUp(p, over);
                if (over) target.PointerClick(p);
                break;
            }
        }
    }

    private void Navigate(InputState input, SceneUi ui)
    {
        var current = Selected!;
        if (!current.IsActiveAndEnabled) { Selected = null; return; }
        if (Down(input, InputNames.Submit)) { current.Submit(); return; }
        Vector2 dir = default;
        if (Down(input, InputNames.MenuUp)) dir = new Vector2(0f, -1f);
        else if (Down(input, InputNames.MenuDown)) dir = new Vector2(0f, 1f);
        else if (Down(input, InputNames.MenuLeft)) { if (current.Nudge(-1)) return; dir = new Vector2(-1f, 0f); }
        else if (Down(input, InputNames.MenuRight)) { if (current.Nudge(1)) return; dir = new Vector2(1f, 0f); }
        if (dir == default) return;

        var from = current.Rect.ScreenRect.Center;
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in ui.Selectables)
        {
            if (s == current || !s.IsActiveAndEnabled || !s.Interactable) continue;
            var r = s.GetComponent<UiRect>();
            if (r == null || r.LayoutStamp != _stamp) continue;
            var v = r.ScreenRect.Center - from;
            float along = Vector2.Dot(v, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) Selected = best;
    }

    private static bool Down(InputState input, string name) =>
        input.Table.TryGetButton(name, out _) && input.GetButtonDown(name);
}

/// <summary>The renderer of headless runs: draws nothing, but builds the interface's draw list.</summary>
public sealed class UiFrameRenderer : ISceneRenderer
{
    private readonly UiSystem _ui;
    public UiFrameRenderer(UiSystem ui) => _ui = ui;
    public void Render(Scene scene) => _ui.BuildFrame(scene);
}
