using Hopjack.Platform.Core;

namespace Hopjack.Platform.UI;

/// <summary>
/// The scene's handle on the UI event handling: answers whether a finger is over the UI. Touch handling
/// itself is engine-wide (<see cref="UISystem"/>) and works with or without this component; scenes and code
/// that look for an event system find this one through <see cref="UISystem.EventSystem"/> of their engine. Main thread only.
/// </summary>
public sealed class UIEventSystem : Component
{
    /// <summary>True when the touch of finger <paramref name="fingerId"/> this frame lies on a UI element that catches touches.</summary>
    public bool IsPointerOverUI(int fingerId) => Engine.GetSystem<UISystem>().IsPointerOverUI(fingerId);

    internal override void JoinSystems() => Engine.GetSystem<UISystem>().Register(this);

    internal override void LeaveSystems() => Engine.GetSystem<UISystem>().Unregister(this);
}
