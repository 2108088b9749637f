using Hopjack.Desktop.Rendering.Passes;
using Raylib_cs;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// The host's own lines over the game: a short notice at the bottom that fades after a moment (the
/// volume after a sound key), and a lasting problem line at the top (a level save that could not be
/// loaded while watching). Drawn in window pixels with Raylib's built-in font.
/// </summary>
internal sealed class HostOverlay
{
    /// <summary>Real seconds a notice stays fully visible, before its half-second fade.</summary>
    public const double NoticeSeconds = 1.2;

    private const double FadeSeconds = 0.5;
    private const int FontSize = 20;
    private const int Margin = 12;

    private readonly List<string> _lines = [];
    // The problem and the width its lines were wrapped for: a lasting problem is wrapped once, not every frame.
    private string? _wrapped;
    private int _wrappedWidth;
    private string? _notice;
    private double _noticeAge;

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

    /// <summary>Draws the notice (if still showing), then ages it.</summary>
    public void DrawNotice(double realSeconds)
    {
        if (_notice is not null)
        {
            int width = Raylib.GetRenderWidth();
            int height = Raylib.GetRenderHeight();
            double fade = Math.Clamp((NoticeSeconds + FadeSeconds - _noticeAge) / FadeSeconds, 0, 1);
            int textWidth = Raylib.MeasureText(_notice, FontSize);
            int x = (width - textWidth) / 2;
            int y = height - FontSize - (4 * Margin);
            Raylib.DrawRectangle(x - Margin, y - (Margin / 2), textWidth + (2 * Margin), FontSize + Margin, new Color(20, 24, 32, (int)(200 * fade)));
            Raylib.DrawText(_notice, x, y, FontSize, new Color(255, 255, 255, (int)(255 * fade)));
            _noticeAge += realSeconds;
            if (_noticeAge >= NoticeSeconds + FadeSeconds)
            {
                _notice = null;
            }
        }
    }
}
