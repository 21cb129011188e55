using System.Numerics;
using Gubbo.Platform;
using Raylib_cs;
using PImage = Gubbo.Platform.Image;
using RColor = Raylib_cs.Color;

namespace Gubbo.Desktop;

/// <summary>Draws canvases: screen-space ones by sort order over the 3D view, world-space ones (speech
/// bubbles) at their object's screen position scaled by distance, unless the frame found them hidden
/// behind a wall. Widget rectangles are laid out top-down by <see cref="RectTransform.PlaceIn"/>, in one
/// pass per canvas. Bubbles are laid out after
/// the HUD, so they can keep clear of its controls, and their records are then moved in front of it. Laying out
/// (<see cref="Prepare"/>) only records what to draw, so it can run while the last frame is still being
/// rasterised; <see cref="Draw"/> then hands the records to GL in the same order.</summary>
internal sealed class UiRenderer
{
    private readonly FontAtlas _atlas;
    private readonly TextureCache _textures;
    private readonly Dictionary<Label, TextLayout> _layouts = new();
    private readonly TextLayout _hint = new();
    private readonly List<Label> _overflowing = new();

    /// <summary>Labels of the last frame whose text runs out of its box even at the smallest size.</summary>
    public IReadOnlyList<Label> Overflowing => _overflowing;
    // The HUD's visible panels, buttons and notices this frame: what bubbles keep clear of.
    private readonly List<ScreenRect> _hudRects = new();
    private bool _screenPass;

    private enum Kind : byte { Rect, Picture, Text }

    private struct Command
    {
        public Kind Kind;
        public Rectangle Dst;
        /// <summary>The pixels it may touch (a text can run out of its rectangle).</summary>
        public Rectangle Covers;
        public Texture2D Picture;
        public RColor Color;
        public TextLayout? Layout;
        public Label? Label;
        public TextAlign Align;
    }

    private Command[] _commands = new Command[128];
    private int _commandCount;

    // Plain panels take most of a HUD's pixels; without a texture to read, a software renderer fills
    // them at about half the cost.
    private const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse; }
        """;
    private Shader _plain;
    private bool _plainLoaded;

    // Per canvas being drawn: bottom-left origin in screen pixels (y up) and pixels per canvas unit.
    private Vector2 _origin;
    private float _scale;
    private float _screenH, _screenW;

    public UiRenderer(FontAtlas atlas, TextureCache textures)
    {
        _atlas = atlas;
        _textures = textures;
    }

    /// <summary>Forgets per-scene caches (labels of an unloaded scene).</summary>
    public void Reset()
    {
        _layouts.Clear();
    }

    /// <summary>Lays out every canvas for this frame and records what to draw.</summary>
    public void Prepare(SceneWalk walk, Gubbo.Platform.Camera? cam, Vector2 screen)
    {
        _screenH = screen.Y;
        _screenW = screen.X;
        _overflowing.Clear();
        _hudRects.Clear();
        _commandCount = 0;
        _screenPass = true;
        var canvases = walk.ScreenCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var cv = canvases[i];
            _origin = Vector2.Zero;
            _scale = cv.ScaleFactor;
            LayOutTree(cv.Owner, cv, Vector2.Zero, cv.CanvasSize, 1f, true);
        }
        _screenPass = false;
        int hud = _commandCount;
        if (cam != null) LayOutWorldCanvases(walk, cam, screen);
        MoveToFront(hud);
    }

    private Command[] _scratch = new Command[32];

    // The records from index first on go before the others, so bubbles draw under the HUD.
    private void MoveToFront(int first)
    {
        int n = _commandCount - first;
        if (n <= 0 || first == 0) return;
        if (_scratch.Length < n) Array.Resize(ref _scratch, Math.Max(n, _scratch.Length * 2));
        Array.Copy(_commands, first, _scratch, 0, n);
        Array.Copy(_commands, 0, _commands, n, first);
        Array.Copy(_scratch, 0, _commands, 0, n);
        Array.Clear(_scratch, 0, n);
    }

    /// <summary>Draws what <see cref="Prepare"/> recorded. Plain rectangles go first in a draw call of
    /// their own (with the plain shader), then the textured things, as long as no rectangle would end
    /// up under a textured thing recorded before it; where one would, a new run starts. A HUD is two
    /// draw calls so, however its panels and captions interleave.</summary>
    public void Draw()
    {
        for (int start = 0; start < _commandCount;)
        {
            int end = RunEnd(start);
            bool plain = PlainShader();
            if (plain) Raylib.BeginShaderMode(_plain);
            for (int i = start; i < end; i++)
                if (_commands[i].Kind == Kind.Rect) Raylib.DrawRectangleRec(_commands[i].Dst, _commands[i].Color);
            if (plain) Raylib.EndShaderMode();
            for (int i = start; i < end; i++)
            {
                ref var c = ref _commands[i];
                if (c.Kind == Kind.Picture)
                    Raylib.DrawTexturePro(c.Picture, new Rectangle(0, 0, c.Picture.Width, c.Picture.Height), c.Dst, Vector2.Zero, 0f, c.Color);
                else if (c.Kind == Kind.Text)
                {
                    // A later text of the frame may have grown the atlas: the layout follows it.
                    if (c.Label != null) c.Layout!.Update(c.Label.Shown, c.Layout.PixelSize, c.Layout.WrapWidth, _atlas);
                    c.Layout!.Draw(c.Dst.X, c.Dst.Y, c.Dst.Width, c.Dst.Height, c.Align, c.Color);
                }
                c.Layout = null;
                c.Label = null;
            }
            start = end;
        }
        _commandCount = 0;
    }

    // The first command from start on that cannot join the run: a rectangle over a textured thing
    // recorded earlier in the run.
    private int RunEnd(int start)
    {
        for (int i = start; i < _commandCount; i++)
        {
            if (_commands[i].Kind != Kind.Rect) continue;
            var r = _commands[i].Covers;
            for (int j = start; j < i; j++)
                if (_commands[j].Kind != Kind.Rect && Overlap(r, _commands[j].Covers)) return i;
        }
        return _commandCount;
    }

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private bool PlainShader()
    {
        if (!_plainLoaded)
        {
            _plainLoaded = true;
            _plain = Raylib.LoadShaderFromMemory(null, PlainFragment);
        }
        return Raylib.IsShaderValid(_plain);
    }

    private ref Command Record(Kind kind, Rectangle dst, RColor color)
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_commandCount++];
        c.Kind = kind;
        c.Dst = c.Covers = dst;
        c.Color = color;
        return ref c;
    }

    private void LayOutWorldCanvases(SceneWalk walk, Gubbo.Platform.Camera cam, Vector2 screen)
    {
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad);
        var list = walk.WorldCanvases;
        for (int i = 0; i < list.Count; i++)
        {
            var cv = list[i].Item;
            var pose = list[i].Pose;
            var p = cam.WorldToScreenPoint(pose.Position, screen);
            if (p.Z <= cam.Near) continue;
            if (cv.Occluded) continue;
            float pxPerWorld = screen.Y / (2f * p.Z * tan);
            _scale = cv.WorldUnitsPerPixel * pose.Scale.X * pxPerWorld;
            if (_scale < 0.02f) continue;
            var size = cv.WorldSize;
            _scale = BubblePlacement.ClampScale(_scale, size, screen);
            var px = size * _scale;
            var at = new Vector2(p.X, p.Y) - px * 0.5f;
            // A bubble whose speaker is off screen is not pulled in after it.
            if (p.X >= 0 && p.X <= screen.X && p.Y >= 0 && p.Y <= screen.Y)
                at = BubblePlacement.PlaceAmong(new ScreenRect(at.X, at.Y, px.X, px.Y), screen, _hudRects);
            _origin = at;
            LayOutTree(cv.Owner, cv, Vector2.Zero, size, 1f, true);
        }
    }

    private void LayOutTree(SceneObject obj, Canvas canvas, Vector2 parentMin, Vector2 parentSize, float alpha, bool isCanvas)
    {
        if (!obj.ActiveSelf || !obj.IsAlive) return;
        Vector2 min = parentMin, size = parentSize;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!isCanvas && c is Canvas) return; // a nested canvas draws as its own root
            if (c is RectTransform rt && !isCanvas) rt.PlaceIn(parentMin, parentSize, out min, out size);
            else if (c is CanvasGroup g && g.Enabled && g.IsAlive) alpha *= g.Alpha;
        }
        if (alpha <= 0.002f) return;

        float x = _origin.X + min.X * _scale, yUp = _origin.Y + min.Y * _scale;
        float w = size.X * _scale, h = size.Y * _scale;
        var rect = new ScreenRect(x, yUp, w, h);
        float top = _screenH - (yUp + h);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            if (c is PImage img) AddImage(obj, img, rect, top, alpha);
            else if (c is Label label) AddLabel(label, x, top, w, h, alpha);
        }
        var kids = obj.Children;
        for (int i = 0; i < kids.Count; i++)
            LayOutTree(kids[i], canvas, min, size, alpha, false);
        if (HasFocus(comps)) AddFocusRing(rect, top, alpha);
    }

    private static bool HasFocus(IReadOnlyList<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { IsFocused: true } or Slider { IsFocused: true }) return true;
        return false;
    }

    // The gamepad's focus: a light blue frame just outside the widget (it stands out on the orange and
    // the violet buttons alike), over what is drawn in it.
    private void AddFocusRing(ScreenRect rect, float top, float alpha)
    {
        float t = MathF.Max(3f, 4f * _scale);
        var rc = new RColor((byte)110, (byte)230, (byte)255, SceneRenderer.ToByte(alpha));
        float l = rect.X - t, r = rect.X + rect.Width, tt = top - t, b = top + rect.Height;
        Record(Kind.Rect, new Rectangle(l, tt, rect.Width + 2 * t, t), rc);
        Record(Kind.Rect, new Rectangle(l, b, rect.Width + 2 * t, t), rc);
        Record(Kind.Rect, new Rectangle(l, top, t, rect.Height), rc);
        Record(Kind.Rect, new Rectangle(r, top, t, rect.Height), rc);
    }

    private void AddImage(SceneObject obj, PImage img, ScreenRect rect, float top, float alpha)
    {
        if (!img.Showing) return;
        var col = img.Color;
        var button = obj.GetComponent<Button>();
        if (button != null && button.Enabled)
        {
            var tint = !button.Interactable ? new Gubbo.Platform.Color(0.7f, 0.7f, 0.7f, 0.6f)
                : button.IsPressed ? button.PressedTint
                : button.IsHovered ? button.HoverTint
                : button.NormalTint;
            col = new Gubbo.Platform.Color(col.R * tint.R, col.G * tint.G, col.B * tint.B, col.A * tint.A);
        }
        float a = col.A * alpha;
        if (a <= 0.002f) return;
        if (_screenPass && a > 0.01f && KeptClear(rect)) _hudRects.Add(rect);
        var rc = new RColor(SceneRenderer.ToByte(col.R), SceneRenderer.ToByte(col.G), SceneRenderer.ToByte(col.B), SceneRenderer.ToByte(a));
        var dst = new Rectangle(rect.X, top, rect.Width, rect.Height);
        if (img.Picture != null) Record(Kind.Picture, dst, rc).Picture = _textures.Get(img.Picture);
        else Record(Kind.Rect, dst, rc);
    }

    // Panels that fill most of the screen (fades, pages) are not worth dodging, nor the crosshair dot.
    private bool KeptClear(ScreenRect r) =>
        r.Width >= 16f && r.Height >= 16f && r.Width * r.Height < 0.5f * _screenW * _screenH;

    private void AddLabel(Label label, float x, float top, float w, float h, float alpha)
    {
        var text = label.Shown;
        if (string.IsNullOrEmpty(text)) return;
        float px = label.FontSize * _scale;
        if (px < 4f) return;
        var c = label.Color;
        float a = c.A * alpha;
        // Lists keep their unused lines as transparent texts; each would still cost a quad per glyph.
        if (a <= 0.002f) return;
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            _layouts[label] = layout;
        }
        layout.Fit(text, px, w, h, _atlas);
        if (!layout.Fitted) _overflowing.Add(label);
        var rc = new RColor(SceneRenderer.ToByte(c.R), SceneRenderer.ToByte(c.G), SceneRenderer.ToByte(c.B), SceneRenderer.ToByte(a));
        RecordText(layout, label, new Rectangle(x, top, w, h), label.Alignment, rc);
    }

    // A label's layout is refreshed again at drawing time (a later text may grow the atlas); the key
    // hint has no label and keeps its own.
    private void RecordText(TextLayout layout, Label? label, Rectangle dst, TextAlign align, RColor color)
    {
        ref var cmd = ref Record(Kind.Text, dst, color);
        cmd.Layout = layout;
        cmd.Label = label;
        cmd.Align = align;
        cmd.Covers = layout.Covers(dst.X, dst.Y, dst.Width, dst.Height, align);
    }

    /// <summary>Adds the key-hint line at the bottom of the screen (while playing).</summary>
    public void PrepareHint(string text, Vector2 screen)
    {
        float px = MathF.Max(15f, screen.Y * 0.024f);
        float h = px * 1.7f;
        Record(Kind.Rect, new Rectangle(0, screen.Y - h, screen.X, h), new RColor(0, 0, 0, 110));
        _hint.Fit(text, px, screen.X, h, _atlas);
        RecordText(_hint, null, new Rectangle(0, screen.Y - h, screen.X, h), TextAlign.MiddleCenter, new RColor(255, 255, 255, 225));
    }
}
