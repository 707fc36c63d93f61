namespace Stepstone.Game;

/// <summary>The square drawings that effects are made of. Those with a direction point up.</summary>
public enum EffectShape
{
    // White, to be tinted.
    Glow, Ring, Runes, Rays, Beam, Sparkle, Streak, Swirl, Crescent, Blade, Burst, Star, Plus, Puff, Bubble,

    // In their own colours.
    Ghost, Wing, Shield, Arrow, ArcaneBolt, Rock, Crag, Crack, Leaf, Acorn, Roots, Eye, Sandstone, SandHeap, Geyser,
    Snowflake, Ice, IceBlock, Flame,
}
