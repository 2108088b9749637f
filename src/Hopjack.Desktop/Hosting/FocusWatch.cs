namespace Hopjack.Desktop.Hosting;

/// <summary>
/// Looked at once a frame: when the window loses focus the game pauses and its sound goes quiet;
/// when focus comes back the sound returns but the pause stays up, for the player to resume when
/// ready. Only a change counts, so a window that opens without focus (behind another one, or on a
/// virtual screen without a window manager) is not paused for it.
/// </summary>
internal sealed class FocusWatch(IFocusSource focus, Action requestPause, Action<bool> setMuted)
{
    private bool? _focused;

    public void Update()
    {
        bool now = focus.IsFocused;
        if (_focused is bool before && before != now)
        {
            if (!now)
            {
                requestPause();
            }
            setMuted(!now);
        }
        _focused = now;
    }
}
