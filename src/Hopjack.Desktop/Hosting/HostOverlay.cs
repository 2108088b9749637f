using Hopjack.Desktop.Rendering.Passes;
using Hopjack.Platform.UI;
using Raylib_cs;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// The host's own lines over the game: a short notice at the bottom that fades after a moment (the
/// volume after a sound key), and a lasting problem line at the top (a level save that could not be
/// loaded while watching). Drawn in window pixels: the notice in the game's UI font, the problem in Raylib's
/// built-in one (it must show even when the game's data is what is broken).
/// </summary>
internal sealed class HostOverlay
{
    /// <summary>Real seconds a notice stays fully visible, before its half-second fade.</summary>
    public const double NoticeSeconds = 1.2;

    private const double FadeSeconds = 0.5;
    private const int FontSize = 20;
    private const int Margin = 12;

    // The share of the window's height the HUD strip at the top takes, in the portrait the game is laid out for.
    private const float HudShare = 0.08f;

    private readonly List<string> _lines = [];
    // The problem and the width its lines were wrapped for: a lasting problem is wrapped once, not every frame.
    private string? _wrapped;
    private int _wrappedWidth;
    private string? _notice;
    private double _noticeAge;

    /// <summary>True while a notice shows.</summary>
    public bool HasNotice => _notice is not null;

    /// <summary>Shows <paramref name="notice"/> at the bottom of the window for a moment.</summary>
    public void Show(string notice)
    {
        _notice = notice;
        _noticeAge = 0;
    }

    /// <summary>Draws the problem line at the top (if any); a screenshot taken after it shows it.</summary>
    public void DrawProblem(string? problem)
    {
        if (problem is not null)
        {
            int width = Raylib.GetRenderWidth();
            if (!ReferenceEquals(problem, _wrapped) || width != _wrappedWidth)
            {
                TextWrap.Wrap(problem, width - (2 * Margin), static s => Raylib.MeasureText(s, FontSize), _lines);
                _wrapped = problem;
                _wrappedWidth = width;
            }

            int band = (_lines.Count * (FontSize + 4)) + (2 * Margin);
            Raylib.DrawRectangle(0, 0, width, band, new Color(120, 20, 24, 225));
            for (int i = 0; i < _lines.Count; i++)
            {
                Raylib.DrawText(_lines[i], Margin, Margin + (i * (FontSize + 4)), FontSize, Color.White);
            }
        }
    }

    /// <summary>
    /// Draws the notice (if still showing) in <paramref name="font"/>, the game's UI font, then ages it. It is
    /// drawn over everything, at the bottom of the window, or, when a tutorial hint's card shows there (in
    /// <paramref name="keepClear"/>: screen rectangles, pixels, y up), below the HUD or else in the middle.
    /// </summary>
    public void DrawNotice(double realSeconds, Font font, List<RectArea> keepClear)
    {
        if (_notice is not null)
        {
            int width = Raylib.GetRenderWidth();
            int height = Raylib.GetRenderHeight();
            float size = NoticeSize(height);
            double fade = Math.Clamp((NoticeSeconds + FadeSeconds - _noticeAge) / FadeSeconds, 0, 1);
            Vec2 text = Raylib.MeasureTextEx(font, _notice, size, 0f);
            float boxWidth = text.X + (2 * Margin);
            float boxHeight = size + Margin;
            float x = (width - text.X) / 2f;
            float y = NoticeTop(height, boxHeight, x - Margin, boxWidth, keepClear);
            Raylib.DrawRectangleRounded(new Rectangle(x - Margin, y, boxWidth, boxHeight), 0.5f, 8, new Color(20, 24, 32, (int)(200 * fade)));
            Raylib.DrawTextEx(font, _notice, new Vec2(MathF.Round(x), MathF.Round(y + (Margin / 2f))), size, 0f, new Color(255, 255, 255, (int)(255 * fade)));
            _noticeAge += realSeconds;
            if (_noticeAge >= NoticeSeconds + FadeSeconds)
            {
                _notice = null;
            }
        }
    }

    /// <summary>The notice's text size in pixels: it grows with the window, as the UI does.</summary>
    public static float NoticeSize(int windowHeight) => MathF.Max(FontSize, MathF.Round(windowHeight / 38f));

    /// <summary>
    /// The top (pixels from the window's top) of a notice box of <paramref name="boxHeight"/>, from
    /// <paramref name="left"/> and <paramref name="boxWidth"/> wide: the first of the bottom, below the HUD
    /// and the middle that covers none of <paramref name="keepClear"/> (pixels, y up), the bottom when all do.
    /// </summary>
    public static float NoticeTop(int windowHeight, float boxHeight, float left, float boxWidth, List<RectArea> keepClear)
    {
        Span<float> tops = [windowHeight - boxHeight - (4 * Margin), (windowHeight * HudShare) + Margin, (windowHeight - boxHeight) / 2f];
        for (int i = 0; i < tops.Length; i++)
        {
            // In the engine's screen space, y up.
            var box = new RectArea(new Vec2(left, windowHeight - tops[i] - boxHeight), new Vec2(boxWidth, boxHeight));
            bool clear = true;
            for (int k = 0; k < keepClear.Count && clear; k++)
            {
                clear = !Overlaps(box, keepClear[k]);
            }

            if (clear)
            {
                return tops[i];
            }
        }

        return tops[0];
    }

    private static bool Overlaps(RectArea a, RectArea b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
