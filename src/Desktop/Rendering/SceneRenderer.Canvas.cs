/*
 * Draws a world's interface graphics with rlgl vertices and raylib's text call. DrawCamera calls
 * DrawWorldCanvases for each camera it draws, and Draw calls DrawScreenCanvases once after the
 * cameras. Both passes turn a graphic into a matrix from its local space to bottom-left screen
 * pixels, which DrawGraphic hands down to the image or text path. Both store the screen height
 * before drawing, because the vertex code flips y with it. Text layouts are cached across frames,
 * and the screen pass ages that cache when it ends.
 */
using System.Numerics;
using Raylib_cs;
using TapRally.Engine;
using TapRally.Engine.UI;
using EngineColor = TapRally.Engine.Color;
using Image = TapRally.Engine.UI.Image;
using RTexture = Raylib_cs.Texture2D;

namespace TapRally.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Keyed by object identity, so two Text objects with equal content keep separate layouts.
    /// </summary>
    private readonly Dictionary<Text, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _staleLayouts = [];
    /// <summary>
    /// A full turn needs 9 points: the start, the 7 multiples of 45 degrees strictly inside the
    /// sweep, and the end.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[16];
    private int _screenHeight;
    /// <summary>
    /// Advanced once per Draw, after the screen canvases, so every camera's labels and the screen
    /// interface of one frame share a number.
    /// </summary>
    private long _canvasFrame;

    private void DrawScreenCanvases(World world, int screenHeight)
    {
        _screenHeight = screenHeight;
        // rlgl draws queued vertices with the GL state in force at the flush, so they must go out
        // before culling changes. Culling is off because a clockwise radial fan winds the opposite
        // way from a counter-clockwise one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _canvases.Clear();
        Canvas.GetRootCanvasesInDrawOrder(world, _canvases, CanvasRenderMode.ScreenSpaceOverlay);
        foreach (var canvas in _canvases)
        {
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            foreach (var graphic in _graphics)
            {
                // On a screen-space canvas world space is screen pixels, origin bottom left.
                DrawGraphic(graphic, graphic.Transform.LocalToWorld);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        ForgetOldLayouts();
    }

    /// <summary>World-space canvases (labels over cars) drawn flat and facing the camera at their projected place and size.</summary>
    private void DrawWorldCanvases(World world, CameraView view, int screenHeight)
    {
        _screenHeight = screenHeight;
        _canvases.Clear();
        Canvas.GetRootCanvasesInDrawOrder(world, _canvases, CanvasRenderMode.WorldSpace);
        if (_canvases.Count == 0)
        {
            return;
        }

        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in _canvases)
        {
            // The mask holds one bit per layer: a canvas on layer 5 is drawn if the bit worth 32
            // is set.
            if ((view.Camera.CullingMask & (1 << canvas.GameObject.Layer)) == 0)
            {
                continue;
            }

            var root = canvas.Transform;
            var anchor = Poses.Position(root);
            if (!view.TryProject(anchor, out var centre, out var depth))
            {
                continue;
            }

            // NOTE: every world-space canvas is drawn turned to the camera (as a billboard would be);
            // the game's world-space interface is made of labels that should always read.
            var scale = root.LossyScale.X * view.PixelsPerUnitAt(depth);
            // With row vectors the factors apply left to right: world to the root's local units,
            // then to pixels, then to the projected anchor. A graphic's LocalToWorld followed by
            // WorldToLocal cancels the root's own pose, leaving its layout within the canvas. A
            // root scale of 0.01 at 200 pixels per unit gives 2 pixels per local unit.
            var toScreen = root.WorldToLocal * Matrix4x4.CreateScale(scale, scale, 0f) * Matrix4x4.CreateTranslation(centre.X, centre.Y, 0f);
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            foreach (var graphic in _graphics)
            {
                DrawGraphic(graphic, graphic.Transform.LocalToWorld * toScreen);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The outline is four copies of the graphic shifted to the diagonals, drawn first so that the
    /// graphic covers their middle. An outline that ignores the graphic's alpha still shows when
    /// the graphic itself is fully transparent.
    /// </summary>
    private void DrawGraphic(Graphic graphic, Matrix4x4 toScreen)
    {
        var color = graphic.DrawColor;
        var outline = graphic.GameObject.GetComponent<Outline>();
        if (outline is { Enabled: true })
        {
            var effect = outline.EffectColor;
            if (outline.UseGraphicAlpha)
            {
                effect = effect.WithAlpha(effect.A * color.A);
            }

            var d = outline.EffectDistance;
            if (effect.A > 0f)
            {
                DrawGraphicAt(graphic, toScreen, effect, new Vector2(d.X, d.Y));
                DrawGraphicAt(graphic, toScreen, effect, new Vector2(d.X, -d.Y));
                DrawGraphicAt(graphic, toScreen, effect, new Vector2(-d.X, d.Y));
                DrawGraphicAt(graphic, toScreen, effect, new Vector2(-d.X, -d.Y));
            }
        }

        if (color.A > 0f)
        {
            DrawGraphicAt(graphic, toScreen, color, Vector2.Zero);
        }
    }

    private void DrawGraphicAt(Graphic graphic, Matrix4x4 toScreen, EngineColor color, Vector2 offset)
    {
        if (offset != Vector2.Zero)
        {
            // Multiplied on the left, the shift happens in the graphic's local units, so an
            // outline scales and turns with its graphic.
            toScreen = Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f) * toScreen;
        }

        switch (graphic)
        {
            case Image image:
                DrawImage(image, toScreen, color);
                break;
            case Text text:
                DrawText(text, toScreen, color);
                break;
        }
    }

    private void DrawImage(Image image, Matrix4x4 toScreen, EngineColor color)
    {
        // An image without a sprite samples the white texture and so shows as a plain block of its
        // colour.
        var texture = image.Sprite is { } sprite ? _textures.Get(sprite.Texture) : _textures.White;
        var c = color.ToRaylib();
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, toScreen, texture, c);
            return;
        }

        if (!image.TryGetFilledRect(out var rect, out var uv) || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        if (image.PreserveAspect && image.Sprite is { } s && s.Height > 0)
        {
            // The filled part is squeezed together with the full rectangle, so a half-filled image
            // stays half filled after the aspect fit.
            rect = FitAspect(image.RectTransform.Rect, rect, (float)s.Width / s.Height);
        }

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        UiVertex(toScreen, new Vector2(rect.X, rect.YMax), uv.X, uv.YMax);
        UiVertex(toScreen, new Vector2(rect.X, rect.Y), uv.X, uv.Y);
        UiVertex(toScreen, new Vector2(rect.XMax, rect.Y), uv.XMax, uv.Y);
        UiVertex(toScreen, new Vector2(rect.XMax, rect.YMax), uv.XMax, uv.YMax);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A radial fill: the sector of the rectangle swept from the fill origin by the fill amount,
    /// as a fan. The sweep is measured in the rectangle's normalised square, where its corners
    /// sit at odd multiples of 45 degrees, so sampling those multiples traces the edges exactly.
    /// </summary>
    private void DrawRadial(Image image, Matrix4x4 toScreen, RTexture texture, Raylib_cs.Color c)
    {
        var fill = image.FillAmount;
        if (fill <= 0f)
        {
            return;
        }

        var rect = image.RectTransform.Rect;
        // Angles run counter-clockwise from the right with y up, so origin 0 is the bottom, 1 the
        // right, 2 the top and 3 the left. The mask wraps other values into that range.
        var start = (image.FillOrigin & 3) switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => -90f,
        };
        var sign = image.FillClockwise ? -1f : 1f;
        // For example, origin 2, clockwise, fill 0.25: the sweep is 90 degrees and the fan holds
        // 90, 45 and 0. Its two triangles cover the top right quarter.
        var sweep = fill * 360f;
        var count = 0;
        _fan[count++] = Boundary(start);
        var step = 45f;
        var next = (MathF.Floor(start / step) + (sign > 0 ? 1f : 0f)) * step;
        // Going clockwise, rounding down gives the start itself when it is a multiple of 45;
        // stepping back once avoids a repeated point.
        if (sign < 0 && next >= start)
        {
            next -= step;
        }

        // The comparison is strict because the end point is added separately, and the count limit
        // keeps a slot free for it.
        while (MathF.Abs(next - start) < sweep && count < _fan.Length - 1)
        {
            _fan[count++] = Boundary(next);
            next += sign * step;
        }

        _fan[count++] = Boundary(start + (sign * sweep));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i + 1 < count; i++)
        {
            // Asked before each triangle, so a full batch is flushed between triangles and not
            // inside one.
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            FanVertex(toScreen, rect, Vector2.Zero);
            FanVertex(toScreen, rect, _fan[i]);
            FanVertex(toScreen, rect, _fan[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        static Vector2 Boundary(float degrees)
        {
            var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
            // Stretches the unit direction until its longer component is 1, which puts it on the
            // square's edge: 45 degrees gives (1, 1). The divisor never falls below about 0.707.
            var k = 1f / MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
            return new Vector2(cos * k, sin * k);
        }
    }

    private void FanVertex(Matrix4x4 toScreen, Engine.Rect rect, Vector2 unit)
    {
        // Maps -1..1 to 0..1 for both position and texture, so the fan uncovers a still image
        // instead of stretching it over the sector.
        var u = (unit.X + 1f) * 0.5f;
        var v = (unit.Y + 1f) * 0.5f;
        UiVertex(toScreen, new Vector2(rect.X + (u * rect.Width), rect.Y + (v * rect.Height)), u, v);
    }

    /// <summary>One interface vertex: local point to screen (bottom-left) to raylib's top-left; engine v up to GL rows top down.</summary>
    private void UiVertex(Matrix4x4 toScreen, Vector2 local, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), toScreen);
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
    }

    private static Engine.Rect FitAspect(Engine.Rect full, Engine.Rect part, float aspect)
    {
        var width = full.Width;
        var height = full.Height;
        // For a 200 by 100 rectangle and aspect 1, the width shrinks to 100 and x moves in by 50.
        // A part covering the left 100 units then becomes 50 wide, starting at 50.
        if (width / height > aspect)
        {
            width = height * aspect;
        }
        else
        {
            height = width / aspect;
        }

        var x = full.X + ((full.Width - width) * 0.5f);
        var y = full.Y + ((full.Height - height) * 0.5f);
        var sx = width / full.Width;
        var sy = height / full.Height;
        return new Engine.Rect(x + ((part.X - full.X) * sx), y + ((part.Y - full.Y) * sy), part.Width * sx, part.Height * sy);
    }

    private void DrawText(Text text, Matrix4x4 toScreen, EngineColor color)
    {
        if (text.Content.Length == 0)
        {
            return;
        }

        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts[text] = layout;
        }

        var rect = text.RectTransform.Rect;
        // Called on every draw, with the current width and fonts, before any line or run is read
        // from the layout.
        layout.Update(text, rect.Width, Fonts);
        layout.LastDrawnFrame = _canvasFrame;
        var size = Math.Max(1, text.FontSize);
        var lineHeight = size * text.LineSpacing;
        // The last line adds only its glyph size, not its spacing: three lines of size 20 at
        // spacing 1.2 make 2 * 24 + 20 = 68.
        var blockHeight = ((layout.LineCount - 1) * lineHeight) + size;
        var top = rect.YMax - TextLayout.BlockTop(rect.Height, blockHeight, text.Alignment);
        var xAxis = Vector3.TransformNormal(Vector3.UnitX, toScreen);
        var yAxis = Vector3.TransformNormal(Vector3.UnitY, toScreen);
        // The length of the transformed y axis is the pixels per local unit. Text scaled almost to
        // nothing is skipped.
        var pixelScale = new Vector2(yAxis.X, yAxis.Y).Length();
        if (pixelScale < 1e-4f)
        {
            return;
        }

        // Negated because raylib's positive rotation turns clockwise on a y-down screen, while the
        // matrix is y-up.
        var rotation = -MathF.Atan2(xAxis.Y, xAxis.X) * 180f / MathF.PI;
        var pixelSize = size * pixelScale;
        var spacing = FontLibrary.SpacingFor(size) * pixelScale;
        for (var r = 0; r < layout.RunCount; r++)
        {
            var run = layout.RunAt(r);
            var local = new Vector2(rect.X + layout.LineStart(run.Line, rect.Width, text.Alignment) + run.X, top - (run.Line * lineHeight));
            var p = Vector3.Transform(new Vector3(local, 0f), toScreen);
            // A run's own colour replaces the graphic's, but is still faded by its alpha.
            var runColor = run.Color is { } rc ? rc.WithAlpha(rc.A * color.A) : color;
            // DrawTextPro takes no length and reads up to a zero byte, so the bytes of each run
            // must end in one.
            fixed (byte* bytes = layout.BytesFrom(run.Offset))
            {
                Raylib.DrawTextPro(Fonts.FontFor(run.Bold), (sbyte*)bytes, new Vector2(p.X, _screenHeight - p.Y), Vector2.Zero, rotation, pixelSize, spacing, runColor.ToRaylib());
            }
        }
    }

    /// <summary>
    /// Scans once in 300 frames and drops layouts undrawn for more than 300. One last drawn at
    /// frame 250 survives the scan at 300 (age 50) and goes at 600 (age 350).
    /// </summary>
    private void ForgetOldLayouts()
    {
        _canvasFrame++;
        if (_canvasFrame % 300 != 0)
        {
            return;
        }

        foreach (var (text, layout) in _layouts)
        {
            if (_canvasFrame - layout.LastDrawnFrame > 300)
            {
                _staleLayouts.Add(text);
            }
        }

        foreach (var text in _staleLayouts)
        {
            _layouts.Remove(text);
        }

        // Emptied so that the list does not keep removed Text objects alive.
        _staleLayouts.Clear();
    }
}
