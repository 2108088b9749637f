using Hopjack.Platform.Core;

namespace Hopjack.Game.Player;

/// <summary>The player's creature: the root of the object tagged "Player". Movement, possession and health reactions add to this class.</summary>
public partial class PlayerController : Component
{
}
