/*
 * Turns each kind of game event into one fixed vibration: callers choose the method, which passes
 * its own constants straight to Haptics and keeps no state between calls.
 */
using Gatehold.Engine.Platform;
using Zorvik.ZVHelpers.Base;

namespace _Core.General.Managers;

/// <summary>The game's vibration patterns, each one emphasis pulse (amplitude, frequency).</summary>
public sealed class HapticConfig : Singleton<HapticConfig>
{
    public override bool DontDestroy => true;

    public void ButtonHaptic() => Haptics.PlayEmphasis(0.05f, 0.05f);

    public void CollectHaptic() => Haptics.PlayEmphasis(0.2f, 0.15f);

    public void HitHaptic() => Haptics.PlayEmphasis(0.1f, 0.1f);

    public void DeathHaptic() => Haptics.PlayEmphasis(0.2f, 0.3f);

    public void ImpactHaptic() => Haptics.PlayEmphasis(0.01f, 0.01f);

    /// <summary>
    /// Shares amplitude 0.2 with CollectHaptic and DeathHaptic, so only the frequency (0.01 against
    /// 0.15 and 0.3) tells the three apart.
    /// </summary>
    public void SpawnHaptic() => Haptics.PlayEmphasis(0.2f, 0.01f);
}
