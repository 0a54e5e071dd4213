namespace Torvane.Engine;

/// <summary>
/// Procedural animations an <see cref="AnimationState"/> can play on its animator's effect node,
/// built from tweens. <c>Strength</c> and <c>Duration</c> of the state shape each one.
/// </summary>
public enum AnimationEffect
{
    None = 0,
    /// <summary>Out along local X by Strength (world units) and back: a melee strike. A negative
    /// strength recoils instead.</summary>
    Lunge,
    /// <summary>Wider by Strength and flatter by the same fraction, then back: taking a hit.</summary>
    Squash,
    /// <summary>Uniformly larger by Strength and back.</summary>
    Pulse,
    /// <summary>Tint to FlashColor and back.</summary>
    Flash,
    /// <summary>A few quick moves of Strength along local X, ending where it began.</summary>
    Shake,
    /// <summary>Scale down to nothing, and stay so.</summary>
    Shrink,
    /// <summary>Fade the tint's alpha to 0, and stay so.</summary>
    Fade,
    /// <summary>Shrink and fade together, and stay so: a death.</summary>
    ShrinkFade,
    /// <summary>Up by Strength and back down, over and over (Duration is one way): idling.</summary>
    Bob,
}
