using Hopjack.Game.Core;

namespace Hopjack.Game.UI;

/// <summary>Which window belongs to which game state, as scene data holds it.</summary>
public sealed class UIWindowsDictionary : SerializedDictionary<GameStates, UIWindow>
{
}
