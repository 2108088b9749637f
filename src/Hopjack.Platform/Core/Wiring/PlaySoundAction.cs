using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Core.Wiring;

/// <summary>Plays a short sound from assets/sounds.</summary>
public sealed class PlaySoundAction : WiredAction
{
    /// <summary>The sound's file name without extension.</summary>
    public string sound = "";

    /// <summary>Volume 0..1, multiplied by the sound volume setting.</summary>
    [SceneRange(0, 1)]
    public float volume = 1f;

    /// <inheritdoc/>
    public override void Run() => Owner?.Sound.Play(sound, volume);

    internal override string? Validate() => sound.Length == 0 ? "a PlaySound action needs \"sound\"" : null;
}
