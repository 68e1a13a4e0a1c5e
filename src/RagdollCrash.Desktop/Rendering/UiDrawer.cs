/*
 * Paints a UI canvas one element at a time, in list order. Draw works out the frame's scale, skips
 * whatever would not show, and hands each remaining element to the method for its kind. Panels,
 * rings and text end up in the shared batch, while pictures go through the shape drawer with a
 * view of their own. The text scale is stored by Draw and read later by the text and button
 * methods, so those rely on Draw having set it for the current canvas.
 */
using System.Numerics;
using Raylib_cs;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>Draws the canvas: rounded panels with a soft shadow, fitted text, buttons with glyphs; nothing off screen.</summary>
internal sealed class UiDrawer
{
    const int Segments = 8;
    const float CullMargin = 16f;
    static readonly Color Shadow = new(0, 0, 0, 70);
    readonly GameFont font;
    readonly DrawBatch batch;

    readonly ShapeDrawer pictures;
    float textScale = 1f;

    public UiDrawer(GameFont font, DrawBatch batch, ShapeDrawer pictures)
    {
        this.font = font;
        this.batch = batch;
        this.pictures = pictures;
    }

    public void Draw(Canvas canvas, Vector2 screen)
    {
        float scale = canvas.ScaleOf(screen);
        textScale = canvas.TextScale;
        var list = canvas.Elements;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Visible) continue;
            float alpha = e.EffectiveAlpha();
            // 0.004 is about 1/255, a single step of an 8-bit alpha channel.
            if (alpha <= 0.004f) continue;
            var rect = e.ScreenRect(screen);
            if (rect.W <= 0f || rect.H <= 0f) continue;
            // Shadows and outlines reach a few pixels past the rectangle.
            if (rect.X + rect.W < -CullMargin || rect.Y + rect.H < -CullMargin || rect.X > screen.X + CullMargin || rect.Y > screen.Y + CullMargin) continue;
            // There is no default case, so an element of another kind is passed over silently; a
            // new kind needs its own case here.
            switch (e)
            {
                case UiImage image: DrawImage(image, rect, scale, alpha); break;
                case UiPicture picture: DrawPicture(picture, rect, screen, alpha); break;
                case UiText text: DrawText(text, rect, scale, alpha); break;
                case UiButton button: DrawButton(button, rect, scale, alpha); break;
            }
        }
    }

    static Rectangle Rect(in UiRect r) => new(r.X, r.Y, r.W, r.H);

    /// <summary>
    /// Turns a corner radius in pixels into a 0..1 fraction of half the shorter side. A radius of
    /// 10 on a 100 by 40 panel gives 2 * 10 / 40 = 0.5, and 20 or more gives 1, fully round ends.
    /// An empty side returns 0 rather than dividing by zero.
    /// </summary>
    static float Roundness(float radius, float w, float h)
    {
        float m = MathF.Min(w, h);
        return m <= 0f ? 0f : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    void RoundedRect(Rectangle r, float radius, Color color)
    {
        if (color.A == 0 || r.Width <= 0f || r.Height <= 0f) return;
        batch.RoundedRect(r, Roundness(radius, r.Width, r.Height), Segments, color);
    }

    /// <summary>
    /// Has the same size as the panel, so it must be drawn before it: only the strip pushed out by
    /// the offset stays visible. At scale 1 that is 1.5 pixels right and 5 down.
    /// </summary>
    void DropShadow(Rectangle r, float radius, float scale, float alpha)
    {
        float off = MathF.Max(2f, 5f * scale);
        RoundedRect(new Rectangle(r.X + off * 0.3f, r.Y + off, r.Width, r.Height), radius, Shadow.WithAlpha(alpha));
    }

    void DrawPicture(UiPicture p, in UiRect rect, Vector2 screen, float alpha)
    {
        var pic = p.picture;
        if (pic is null || pic.Shapes.Count == 0) return;
        // The floor keeps a picture with no width or height from dividing by zero below.
        var size = Vector2.Max(pic.Size, new Vector2(1e-3f));
        // The tighter axis decides, so the picture keeps its proportions: 2 by 1 units in a 200 by
        // 200 rectangle gives min(100, 200) = 100 pixels per unit, before the fill factor.
        float ppu = MathF.Min(rect.W / size.X, rect.H / size.Y) * p.fill;
        var view = new WorldView(pic.Centre, screen, ppu, rect.Center) { OutlineScale = p.outlineScale };
        // Indexed: a foreach over the interface would box its enumerator every frame.
        var shapes = pic.Shapes;
        for (int i = 0; i < shapes.Count; i++) pictures.Draw(shapes[i], view, alpha);
    }

    void DrawImage(UiImage img, in UiRect rect, float scale, float alpha)
    {
        var r = Rect(rect);
        float radius = img.cornerRadius * scale;
        float fill = img.fillAmount;
        if (fill <= 0f) return;
        if (img.fillMethod == FillMethod.Radial)
        {
            DrawRing(img, r, fill, alpha);
            return;
        }
        var fillRect = r;
        if (fill < 1f)
        {
            // Horizontal fills keep their left edge; the others keep their bottom edge. A 40 pixel
            // high bar at Y 100, a quarter full, becomes 10 high at Y 130.
            if (img.fillMethod == FillMethod.Horizontal) fillRect.Width = r.Width * fill;
            else { fillRect.Height = r.Height * fill; fillRect.Y = r.Y + r.Height - fillRect.Height; }
        }
        var color = img.heatGradient ? Colors.Heat(fill).WithAlpha(img.color.a / 255f * alpha) : img.color.ToRaylib(alpha);
        if (img.dropShadow) DropShadow(fillRect, radius, scale, alpha * img.color.a / 255f);
        RoundedRect(fillRect, radius, color);
        // Uses the full rectangle, not the filled part, so a partly filled meter still shows its
        // whole extent.
        if (img.outlineColor.a > 0)
            batch.RoundedRectLines(r, Roundness(radius, r.Width, r.Height), Segments, MathF.Max(1f, 2f * scale), img.outlineColor.ToRaylib(alpha));
    }

    void DrawRing(UiImage img, Rectangle r, float fill, float alpha)
    {
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float outer = MathF.Min(r.Width, r.Height) / 2f;
        float inner = outer * 0.74f;
        // Raylib measures angles clockwise on screen from +x; the meter starts at the top.
        batch.Ring(centre, inner, outer, -90f, -90f + 360f * fill, 64, img.color.ToRaylib(alpha));
    }

    void DrawText(UiText t, in UiRect rect, float scale, float alpha)
    {
        var content = t.Content;
        if (content.IsEmpty) return;
        var color = t.color.ToRaylib(alpha);
        DrawLine(content.Chars, content.AsString, rect, t.fontSize * scale * textScale, t.alignment, color, t.shadow ? MathF.Max(1f, 2f * scale) : 0f, alpha);
    }

    /// <summary>One line of text fitted inside the rectangle, vertically centred.</summary>
    /// <param name="key">The text as a string, when it is one (its measurements are cached).</param>
    void DrawLine(ReadOnlySpan<char> text, string? key, in UiRect rect, float wanted, TextAlign align, Color color, float shadowOffset, float alpha)
    {
        float size = font.FitSize(text, key, wanted, rect.W, rect.H);
        var m = font.Measure(text, key, size);
        float x = align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.W - m.X,
            _ => rect.X + (rect.W - m.X) * 0.5f,
        };
        var at = new Vector2(MathF.Round(x), MathF.Round(rect.Y + (rect.H - m.Y) * 0.5f));
        // Laid out once for the shadow and the text.
        font.Layout(text, size);
        // Emit receives neither text nor size and draws what Layout left in the font, so nothing
        // may lay out other text in between. The shadow goes first so that the text covers it.
        if (shadowOffset > 0f) font.Emit(batch, at + new Vector2(0f, shadowOffset), new Color(0, 0, 0, (int)(110f * alpha * color.A / 255f)));
        font.Emit(batch, at, color);
    }

    void DrawButton(UiButton b, in UiRect rect, float scale, float alpha)
    {
        var r = Rect(rect);
        float radius = b.cornerRadius * scale;
        var face = b.color.ToRaylib(alpha);
        var ink = b.labelColor.ToRaylib(alpha);
        // Disabled outranks pressed, and pressed outranks hovered.
        if (!b.interactable)
        {
            face = face.Desaturate(0.8f).WithAlpha(0.6f);
            ink = ink.Desaturate(0.8f).WithAlpha(0.6f);
        }
        else if (b.IsPressed) face = face.Scale(0.82f);
        else if (b.IsHovered) face = face.Mix(new Color((byte)255, (byte)255, (byte)255, face.A), 0.15f);

        // Pressed buttons sink onto their shadow.
        float lift = MathF.Max(2f, 5f * scale);
        DropShadow(r, radius, scale, alpha * (b.IsPressed && b.interactable ? 0.5f : 1f));
        // Moved only after the shadow is drawn, so the shadow stays put while face, rim and label
        // sink together, 3 pixels at scale 1.
        if (b.IsPressed && b.interactable) r.Y += lift * 0.6f;
        RoundedRect(r, radius, face);
        // A lighter rim along the top keeps the button from reading flat.
        batch.RoundedRectLines(r, Roundness(radius, r.Width, r.Height), Segments, MathF.Max(1f, 1.5f * scale), face.Mix(new Color((byte)0, (byte)0, (byte)0, face.A), 0.25f));

        var inner = new UiRect(r.X + 6f * scale, r.Y, r.Width - 12f * scale, r.Height);
        // An icon replaces the label; with neither, the button stays a plain face.
        if (!string.IsNullOrEmpty(b.icon)) Icons.Draw(batch, b.icon, inner, ink);
        else if (!string.IsNullOrEmpty(b.label)) DrawLine(b.label, b.label, inner, b.fontSize * scale * textScale, TextAlign.Center, ink, 0f, alpha);
    }
}
