namespace TorvexGame.Controls;

/// <summary>One step of menu navigation, from the keyboard or a gamepad.</summary>
public enum MenuCommand { None, Up, Down, Left, Right, Next, Previous, Confirm, Back }
