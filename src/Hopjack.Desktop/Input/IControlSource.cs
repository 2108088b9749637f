namespace Hopjack.Desktop.Input;

/// <summary>Where the keyboard's and the gamepad's state comes from: Raylib in the window, or a script.</summary>
internal interface IControlSource
{
    /// <summary>The state of the current frame.</summary>
    Controls Controls { get; }

    /// <summary>
    /// Brings <see cref="Controls"/> to a new frame. Called once per frame, at the engine's input step, before
    /// the fingers of the same frame are read (a script plays its finger steps here too).
    /// </summary>
    void BeginFrame();
}
