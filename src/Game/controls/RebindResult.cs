namespace TorvexGame.Controls;

/// <summary>
/// What a rebinding did: bound a free key, swapped keys with the action that had it (named in
/// <see cref="Other"/>), or refused a key the game keeps for itself.
/// </summary>
public readonly record struct RebindResult(RebindOutcome Outcome, GameAction? Other = null);

public enum RebindOutcome { Bound, Swapped, Refused, Unchanged }
