namespace Hopjack.Game.Input;

public sealed class InputController : Hopjack.Platform.Core.Component
{
    public static InputController? Instance => null;
    public void EnableInput() { }
    public void DisableInput() { }
}
