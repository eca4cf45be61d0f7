namespace Cicerone.Platform;

/// <summary>
/// Holds one key back from the focus while a condition holds: Enter belongs to a stop number while
/// its digits wait, and only then to the focused item. The key is left to whoever reads it this
/// frame (it is marked consumed, so focused controls do not take it as well).
/// </summary>
public sealed class KeyClaim : IKeyHandler
{
    readonly Key key;
    readonly Func<bool> holds;

    public KeyClaim(Key key, Func<bool> holds) { this.key = key; this.holds = holds; }

    public bool OnKey(Key pressed, KeyModifiers modifiers, FocusItem focused) => pressed == key && holds();
}
