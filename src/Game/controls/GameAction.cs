namespace TorvexGame.Controls;

/// <summary>Everything the player does with a key, each bound to one key or mouse button (and on a gamepad to a fixed button).</summary>
public enum GameAction
{
    WalkForward, WalkBack, WalkLeft, WalkRight,
    Sprint, Jump, Interact, Use, Drop, OrderFuel, NextGrade, WaveOn, Pause, Fullscreen, Inspector,
}
