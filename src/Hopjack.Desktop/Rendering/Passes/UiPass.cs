using System.Runtime.CompilerServices;
using System.Text;
using Hopjack.Platform.UI;
using Raylib_cs;

namespace Hopjack.Desktop.Rendering.Passes;

/// <summary>
/// Draws the UI canvases over the 3D view: images as flat (optionally rounded, optionally
/// horizontally filled) rectangles and texts in the shipped DejaVu Sans, in the UI's draw order with
/// each canvas group's alpha, and a ring around the button that has the keys' focus, right over that
/// button (windows above it still cover it). It also tells the UI where the mouse hovers, so buttons show
/// their hover look. Text layout is cached per text and redone only when the text, its size or its box
/// changes, so a steady frame allocates nothing.
/// </summary>
internal sealed class UiPass : IRenderPass
{
    /// <summary>The shipped font, relative to the asset folder.</summary>
    public const string FontFile = "fonts/DejaVuSans.ttf";

    // Glyphs are rasterised once at this size and scaled down (with mipmaps) to each text's size.
    private const int FontAtlasSize = 96;
    private const int RoundSegments = 12;

    // Black and white star (U+2605, U+2606).
    private static readonly int[] StarGlyphs = [0x2605, 0x2606];

    private readonly List<UIDrawItem> _items = [];
    private readonly ConditionalWeakTable<UIText, TextLayout> _layouts = [];
    private readonly Func<string, float> _measure;
    private Font _font;
    private bool _fontLoaded;
    private bool _ownsFont;
    private float _measureSize;

    public UiPass() => _measure = Measure;

    public RenderStage Stage => RenderStage.Screen;

    /// <summary>The font the UI is written in (Raylib's own until the first UI frame loaded the shipped one).</summary>
    public Font Font => _fontLoaded ? _font : Raylib.GetFontDefault();

    public void Render(RenderContext context)
    {
        UISystem? ui = context.Engine.FindSystem<UISystem>();
        if (ui is null)
        {
            return;
        }

        EnsureFont(context);
        Vec2 mouse = Windowing.WindowPixels.Mouse();
        bool inside = Raylib.IsWindowFocused() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < context.Width && mouse.Y < context.Height;
        ui.HoverPosition = inside ? new Vec2(mouse.X, context.Height - mouse.Y) : null;

        ui.GetDrawList(_items);
        UIButton? focused = ui.Focused;
        UIGraphic? focusedGraphic = focused?.TargetGraphic;
        for (int i = 0; i < _items.Count; i++)
        {
            UIDrawItem item = _items[i];
            switch (item.Graphic)
            {
                case UIImage image:
                    DrawImage(context, image, item);
                    break;
                case UIText text:
                    DrawText(context, text, item);
                    break;
            }

            if (focused is not null && item.Graphic == focusedGraphic)
            {
                DrawFocus(context, focused, item);
            }
        }
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
        }
    }

    private static Color ColorOf(Platform.Maths.Rgba c, float alpha) =>
        RenderSpace.ToColor(new Platform.Maths.Rgba(c.R, c.G, c.B, Math.Clamp(c.A * alpha, 0f, 1f)));

    /// <summary>A rectangle of the engine's screen (origin bottom-left, y up) in Raylib's window space (origin top-left, y down).</summary>
    private static Rectangle ToWindow(RenderContext context, in RectArea r) =>
        new(r.Min.X, context.Height - r.Max.Y, r.Size.X, r.Size.Y);

    private static void DrawImage(RenderContext context, UIImage image, in UIDrawItem item)
    {
        Color color = ColorOf(image.DisplayColor, item.Group.Alpha);
        if (color.A == 0)
        {
            return;
        }

        RectArea full = item.ScreenRect;
        RectArea part = image.FilledPart(full);
        if (part.Size.X <= 0f || part.Size.Y <= 0f)
        {
            return;
        }

        // The corners keep the radius of the whole image; a thin fill gets what fits.
        float radius = image.DrawnCornerRadius(full, item.ScaleFactor);
        float shortSide = Math.Min(part.Size.X, part.Size.Y);
        Rectangle rect = ToWindow(context, part);
        float outline = image.OutlineWidth * item.ScaleFactor;
        if (outline > 0f && outline * 2f < shortSide)
        {
            // Raylib draws the band outside the rectangle it is given: shrink it by the band's width.
            var inner = new Rectangle(rect.X + outline, rect.Y + outline, rect.Width - (2f * outline), rect.Height - (2f * outline));
            float innerRadius = Math.Max(0f, radius - outline);
            float roundness = Math.Min(1f, innerRadius / (Math.Min(inner.Width, inner.Height) * 0.5f));
            Raylib.DrawRectangleRoundedLinesEx(inner, roundness, RoundSegments * 3, outline, color);
            return;
        }

        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }

        Raylib.DrawRectangleRounded(rect, Math.Min(1f, radius / (shortSide * 0.5f)), RoundSegments, color);
    }

    // A band outside the button, a gap away from its edge, following its rounded corners.
    private static void DrawFocus(RenderContext context, UIButton button, in UIDrawItem item)
    {
        float width = button.FocusWidth * item.ScaleFactor;
        Color color = ColorOf(button.FocusColor, item.Group.Alpha);
        if (width <= 0f || color.A == 0)
        {
            return;
        }

        float gap = button.FocusGap * item.ScaleFactor;
        RectArea r = item.ScreenRect;
        var around = new RectArea(r.Min - new Vec2(gap, gap), r.Size + new Vec2(2f * gap, 2f * gap));
        float corner = item.Graphic is UIImage image ? image.DrawnCornerRadius(r, item.ScaleFactor) : 0f;
        float shortSide = Math.Min(around.Size.X, around.Size.Y);
        float roundness = shortSide > 0f ? Math.Min(1f, (corner + gap) / (shortSide * 0.5f)) : 0f;
        // Raylib draws the band outside the rectangle it is given.
        Raylib.DrawRectangleRoundedLinesEx(ToWindow(context, around), roundness, RoundSegments * 3, width, color);
    }

    private void DrawText(RenderContext context, UIText text, in UIDrawItem item)
    {
        Color color = ColorOf(text.DisplayColor, item.Group.Alpha);
        if (color.A == 0 || text.Text.Length == 0)
        {
            return;
        }

        float size = text.FontSize * item.ScaleFactor;
        RectArea box = item.ScreenRect;
        TextLayout layout = _layouts.GetOrCreateValue(text);
        if (!layout.Matches(text.Text, size, box.Size.X))
        {
            _measureSize = size;
            layout.Rebuild(text.Text, size, box.Size.X, _measure);
        }

        float blockHeight = layout.Lines.Count * size;
        float top = text.VerticalAlignment switch
        {
            UITextVerticalAlignment.Top => 0f,
            UITextVerticalAlignment.Bottom => box.Size.Y - blockHeight,
            _ => (box.Size.Y - blockHeight) * 0.5f,
        };
        float windowTop = context.Height - box.Max.Y + top;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float width = layout.Widths[i];
            float x = text.Alignment switch
            {
                UITextAlignment.Left => box.Min.X,
                UITextAlignment.Right => box.Max.X - width,
                _ => box.Min.X + ((box.Size.X - width) * 0.5f),
            };
            DrawLine(layout.Utf8Lines[i], new Vec2(MathF.Round(x), MathF.Round(windowTop + (i * size))), size, color);
        }
    }

    // The pointer form draws without turning the string into bytes every frame.
    private unsafe void DrawLine(byte[] utf8, Vec2 position, float size, Color color)
    {
        fixed (byte* text = utf8)
        {
            Raylib.DrawTextEx(_font, (sbyte*)text, position, size, 0f, color);
        }
    }

    private float Measure(string s) => Raylib.MeasureTextEx(_font, s, _measureSize, 0f).X;

    private void EnsureFont(RenderContext context)
    {
        if (_fontLoaded)
        {
            return;
        }

        _fontLoaded = true;
        string path = Path.Combine(context.Engine.Assets.Root, FontFile);
        if (File.Exists(path))
        {
            // Latin-1: the game's texts and the accented letters of European languages; and the two stars
            // the windows write levels' results with.
            int[] codepoints = new int[256 - 32 + StarGlyphs.Length];
            for (int i = 0; i < 256 - 32; i++)
            {
                codepoints[i] = 32 + i;
            }

            StarGlyphs.CopyTo(codepoints, 256 - 32);

            Font font = Raylib.LoadFontEx(path, FontAtlasSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                _font = font;
                _ownsFont = true;
                return;
            }
        }

        // Without the shipped font the text still shows, in Raylib's built-in pixel font.
        _font = Raylib.GetFontDefault();
    }

    /// <summary>The wrapped lines of one text for one size and box width.</summary>
    private sealed class TextLayout
    {
        private string? _text;
        private float _size;
        private float _width;

        public List<string> Lines { get; } = [];

        public List<float> Widths { get; } = [];

        /// <summary>The lines as zero-terminated UTF-8, ready to hand to Raylib.</summary>
        public List<byte[]> Utf8Lines { get; } = [];

        public bool Matches(string text, float size, float width) =>
            string.Equals(text, _text, StringComparison.Ordinal) && size == _size && width == _width;

        public void Rebuild(string text, float size, float width, Func<string, float> measure)
        {
            _text = text;
            _size = size;
            _width = width;
            TextWrap.Wrap(text, width, measure, Lines);
            Widths.Clear();
            Utf8Lines.Clear();
            for (int i = 0; i < Lines.Count; i++)
            {
                Widths.Add(measure(Lines[i]));
                byte[] bytes = new byte[Encoding.UTF8.GetByteCount(Lines[i]) + 1];
                Encoding.UTF8.GetBytes(Lines[i], bytes);
                Utf8Lines.Add(bytes);
            }
        }
    }
}
