namespace Hopjack.Platform.Input;

/// <summary>
/// Touches set by a script, frame by frame (tests and demos). Calls between two frames take effect in
/// the next frame's sample. Positions in screen pixels from the bottom-left, y up.
/// </summary>
public sealed class ScriptedTouchSource : ITouchSource
{
    private readonly List<Finger> _fingers = [];

    /// <summary>Puts finger <paramref name="fingerId"/> down at <paramref name="position"/>.</summary>
    public void Press(Vec2 position, int fingerId = 0)
    {
        Finger f = Get(fingerId);
        f.Position = position;
        f.Down = true;
        f.Pressed = true;
    }

    /// <summary>Moves a finger that is down.</summary>
    public void MoveTo(Vec2 position, int fingerId = 0) => Get(fingerId).Position = position;

    /// <summary>Lifts a finger.</summary>
    public void Release(int fingerId = 0)
    {
        Finger f = Get(fingerId);
        f.Down = false;
        f.Released = true;
    }

    /// <summary>Cancels a finger's touch.</summary>
    public void Cancel(int fingerId = 0)
    {
        Finger f = Get(fingerId);
        f.Down = false;
        f.Canceled = true;
    }

    /// <inheritdoc/>
    public void Read(List<RawTouch> into)
    {
        for (int i = 0; i < _fingers.Count; i++)
        {
            Finger f = _fingers[i];
            into.Add(new RawTouch(f.Id, f.Position, f.Down, f.Pressed, f.Released, f.Canceled));
            f.Pressed = false;
            f.Released = false;
            f.Canceled = false;
        }

        _fingers.RemoveAll(static f => !f.Down);
    }

    private Finger Get(int id)
    {
        foreach (Finger f in _fingers)
        {
            if (f.Id == id)
            {
                return f;
            }
        }

        var n = new Finger { Id = id };
        _fingers.Add(n);
        return n;
    }

    private sealed class Finger
    {
        public int Id;
        public Vec2 Position;
        public bool Down;
        public bool Pressed;
        public bool Released;
        public bool Canceled;
    }
}
