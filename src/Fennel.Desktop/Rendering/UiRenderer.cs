using System.Numerics;
using Fennel.Engine;
using Raylib_cs;
using Color = Fennel.Engine.Color;
using Image = Fennel.Engine.Image;
using RlColor = Raylib_cs.Color;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// Draws the UI toolkit over the 3D scene. World-space canvases (labels over the crowd and the
/// like) come first, each turned to face the camera at the point its pivot projects to and sized by
/// its distance, farthest first; then every screen canvas in the toolkit's draw order. Images are
/// rounded boxes or pictures, texts are laid out in their boxes and shrunk when they do not fit.
/// Boxes follow the whole transform chain, so a button swollen by a tween draws swollen.
/// </summary>
public sealed unsafe class UiRenderer : IRenderPass
{
    /// <summary>Outline width as a share of the text's pixel size.</summary>
    public const float OutlineShare = 0.07f;

    private static readonly Vector2[] OutlineOffsets = BuildOutlineOffsets();

    private readonly FontLibrary _fonts = new();
    private readonly SpriteTextures _textures = new();
    private readonly PortraitCache _portraits;
    private readonly List<CanvasRun> _runs = new();
    private int[] _codepoints = new int[64];

    /// <summary>A graphic's box on screen: centre, size and turn in pixels and degrees, and pixels per unit of the graphic's own frame.</summary>
    public readonly record struct ScreenBox(Vector2 Center, Vector2 Size, float Angle, float UnitPixels, float UnitPixelsX);

    /// <summary>The graphics of one world-space canvas in the draw list, and where its pivot lands on screen.</summary>
    private record struct CanvasRun(int Start, int End, Vector3 Projected, float PixelsPerUnit);

    /// <param name="scene">Draws the pictures of models (fighter cards).</param>
    public UiRenderer(SceneRenderer scene)
    {
        _portraits = new PortraitCache(scene);
    }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>True when text is drawn with a system typeface.</summary>
    public bool HasTrueType => _fonts.HasTrueType;

    public void Draw(World world, in RenderContext context)
    {
        LastDrawCount = 0;
        // Whatever the 3D pass left queued goes first, and 2D drawing starts from the screen's own frame.
        Rlgl.DrawRenderBatchActive();
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        DrawWorldSpace(world, context);
        DrawOverlay(world);
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawOverlay(World world)
    {
        var list = world.UI.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!IsShown(g)) continue;
            var rect = g.UIRect!;
            var box = OverlayBox(rect.LocalRect, g.Transform.LocalToWorld);
            DrawGraphic(g, box);
        }
    }

    private void DrawWorldSpace(World world, in RenderContext context)
    {
        var list = world.UI.WorldSpaceDrawList;
        if (list.Count == 0) return;
        var camera = SceneRenderer.MainCamera(world);
        if (camera == null) return;
        float tanHalf = camera.TanHalfVertical;
        float pixelsAtUnitDepth = Math.Max(1, context.Height) * 0.5f / tanHalf;

        _runs.Clear();
        int start = 0;
        for (int i = 1; i <= list.Count; i++)
        {
            if (i < list.Count && list[i].Canvas == list[start].Canvas) continue;
            var canvas = list[start].Canvas;
            if (canvas != null && canvas.IsActiveAndEnabled)
            {
                var projected = camera.WorldToScreenPoint(canvas.Transform.Position);
                if (projected.Z > camera.NearClip)
                    _runs.Add(new CanvasRun(start, i, projected, pixelsAtUnitDepth / projected.Z * MathF.Abs(canvas.Transform.LossyScale.Y)));
            }
            start = i;
        }
        // Farthest first, so nearer labels cover farther ones (insertion sort: few runs, no allocation).
        for (int i = 1; i < _runs.Count; i++)
        {
            var run = _runs[i];
            int j = i - 1;
            while (j >= 0 && _runs[j].Projected.Z < run.Projected.Z)
            {
                _runs[j + 1] = _runs[j];
                j--;
            }
            _runs[j + 1] = run;
        }

        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            var canvasToLocal = list[run.Start].Canvas!.Transform.WorldToLocal;
            var pivot = new Vector2(run.Projected.X, run.Projected.Y);
            for (int i = run.Start; i < run.End; i++)
            {
                var g = list[i];
                if (!IsShown(g)) continue;
                var inCanvas = OverlayBox(g.UIRect!.LocalRect, g.Transform.LocalToWorld * canvasToLocal);
                // Canvas units from the pivot, y down, become pixels from where the pivot landed.
                var box = new ScreenBox(pivot + inCanvas.Center * run.PixelsPerUnit, inCanvas.Size * run.PixelsPerUnit,
                    0f, inCanvas.UnitPixels * run.PixelsPerUnit, inCanvas.UnitPixelsX * run.PixelsPerUnit);
                DrawGraphic(g, box);
            }
        }
    }

    private static bool IsShown(Graphic g)
        => g.IsActiveAndEnabled && g.Color.A > 0.002f && g.UIRect != null && g.Canvas != null && g.Canvas.IsActiveAndEnabled;

    /// <summary>
    /// Where a graphic's local box lands through a matrix whose x and y rows map its units onto
    /// pixels: the transformed centre, the box scaled by each axis's length, and the turn of the x axis.
    /// </summary>
    public static ScreenBox OverlayBox(Fennel.Engine.Rect local, in Matrix4x4 toPixels)
    {
        var centerLocal = new Vector3(local.X + local.Width * 0.5f, local.Y + local.Height * 0.5f, 0f);
        var center = Vector3.Transform(centerLocal, toPixels);
        float sx = new Vector2(toPixels.M11, toPixels.M12).Length();
        float sy = new Vector2(toPixels.M21, toPixels.M22).Length();
        float angle = MathF.Atan2(toPixels.M12, toPixels.M11) * Rotations.Rad2Deg;
        if (MathF.Abs(angle) < 0.05f) angle = 0f;
        return new ScreenBox(new Vector2(center.X, center.Y), new Vector2(local.Width * sx, local.Height * sy), angle, sy, sx);
    }

    private void DrawGraphic(Graphic g, in ScreenBox box)
    {
        if (box.Size.X < 0.5f || box.Size.Y < 0.5f) return;
        switch (g)
        {
            case Image image: DrawImage(image, box); break;
            case Text text: DrawText(text, box); break;
            default: return;
        }
        LastDrawCount++;
    }

    private void DrawImage(Image image, in ScreenBox box)
    {
        var color = image.Color;
        var sprite = image.Sprite;
        Texture2D? texture = null;
        bool bottomUp = false;
        if (sprite != null)
        {
            color *= sprite.Tint;
            texture = _textures.Get(sprite);
            if (texture == null)
            {
                texture = _portraits.Get(sprite);
                bottomUp = texture != null;
            }
        }
        var tint = SceneRenderer.ToRaylib(color);
        if (tint.A == 0) return;

        if (texture is { } tex)
        {
            var size = box.Size;
            if (image.PreserveAspect && sprite!.Width > 0 && sprite.Height > 0) size = FitAspect(size, (float)sprite.Width / sprite.Height);
            var source = new Rectangle(0, 0, tex.Width, bottomUp ? -tex.Height : tex.Height);
            var dest = new Rectangle(box.Center.X, box.Center.Y, size.X, size.Y);
            Raylib.DrawTexturePro(tex, source, dest, size * 0.5f, box.Angle, tint);
            return;
        }

        var rect = new Rectangle(box.Center.X - box.Size.X * 0.5f, box.Center.Y - box.Size.Y * 0.5f, box.Size.X, box.Size.Y);
        if (box.Angle != 0f)
        {
            Raylib.DrawRectanglePro(new Rectangle(box.Center.X, box.Center.Y, box.Size.X, box.Size.Y), box.Size * 0.5f, box.Angle, tint);
            return;
        }
        float radius = image.CornerRadius * MathF.Min(box.UnitPixels, box.UnitPixelsX);
        float roundness = Roundness(radius, box.Size);
        if (image.OutlineWidth > 0f)
        {
            // A frame only: the line lies outside the box, so whatever the box holds stays in view.
            float thick = MathF.Max(1f, image.OutlineWidth * MathF.Min(box.UnitPixels, box.UnitPixelsX));
            if (roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 0, thick, tint);
            else Raylib.DrawRectangleLinesEx(new Rectangle(rect.X - thick, rect.Y - thick, rect.Width + 2 * thick, rect.Height + 2 * thick), thick, tint);
            return;
        }
        if (roundness > 0f) Raylib.DrawRectangleRounded(rect, roundness, 0, tint);
        else Raylib.DrawRectangleRec(rect, tint);
    }

    /// <summary>raylib's roundness for a corner radius in pixels: the radius over half the shorter side, at most 1.</summary>
    public static float Roundness(float radiusPixels, Vector2 size)
    {
        float shorter = MathF.Min(size.X, size.Y);
        if (radiusPixels <= 0.25f || shorter <= 0f) return 0f;
        return MathF.Min(1f, 2f * radiusPixels / shorter);
    }

    /// <summary>The largest size of the given aspect (width over height) that fits inside a box.</summary>
    public static Vector2 FitAspect(Vector2 box, float aspect)
    {
        if (aspect <= 0f || box.Y <= 0f) return box;
        return box.X / box.Y > aspect ? new Vector2(box.Y * aspect, box.Y) : new Vector2(box.X, box.X / aspect);
    }

    private void DrawText(Text text, in ScreenBox box)
    {
        var value = text.Value;
        if (value.Length == 0) return;
        float pixels = text.FontSize * box.UnitPixels;
        if (pixels < 3f) return;
        int count = TextLayout.Decode(value, ref _codepoints);
        var all = new ReadOnlySpan<int>(_codepoints, 0, count);
        var font = _fonts.Get(text.Bold, pixels);
        var (widest, lines) = TextLayout.Measure(all, font, pixels);
        float fitted = TextLayout.FitSize(pixels, widest, lines, box.Size.X, box.Size.Y);
        if (fitted < pixels)
        {
            if (fitted < 3f) return;
            pixels = fitted;
            font = _fonts.Get(text.Bold, pixels);
        }

        var color = SceneRenderer.ToRaylib(text.Color);
        RlColor? outline = text.Outline is Color o ? SceneRenderer.ToRaylib(o.WithAlpha(o.A * text.Color.A)) : null;
        float thickness = MathF.Max(1f, MathF.Round(pixels * OutlineShare));
        float left = box.Center.X - box.Size.X * 0.5f;
        float y = box.Center.Y - TextLayout.BlockHeight(lines, pixels) * 0.5f;
        int start = 0;
        for (int i = 0; i <= count; i++)
        {
            if (i < count && all[i] != '\n') continue;
            var line = all[start..i];
            float width = TextLayout.LineWidth(line, font, pixels);
            var pen = new Vector2(MathF.Round(TextLayout.LineX(text.Alignment, left, box.Size.X, width)), MathF.Round(y));
            if (outline is RlColor ink)
            {
                for (int k = 0; k < OutlineOffsets.Length; k++) DrawRun(line, pen + OutlineOffsets[k] * thickness, font, pixels, ink);
            }
            DrawRun(line, pen, font, pixels, color);
            y += pixels * TextLayout.LineSpacing;
            start = i + 1;
        }
    }

    private static void DrawRun(ReadOnlySpan<int> line, Vector2 pen, GlyphFont font, float pixels, RlColor tint)
    {
        float scale = pixels / font.BaseSize, spacing = font.Spacing(pixels);
        for (int i = 0; i < line.Length; i++)
        {
            font.Draw(line[i], pen, pixels, tint);
            pen.X += font.Advance(line[i]) * scale + spacing;
        }
    }

    private static Vector2[] BuildOutlineOffsets()
    {
        // Twelve directions round a circle: even for thick outlines the ring has no visible notches.
        var offsets = new Vector2[12];
        for (int i = 0; i < offsets.Length; i++)
        {
            float a = MathF.Tau * i / offsets.Length;
            offsets[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return offsets;
    }

    public void Dispose()
    {
        _portraits.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
