using System.Globalization;

namespace Forecourt.Engine.Maths;

/// <summary>
/// A saved position in a <see cref="GameRandom"/> sequence. It round-trips through text
/// (<see cref="ToString"/> and <see cref="TryParse"/>) so it can be stored with a save game.
/// </summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3)
{
    internal bool IsZero => (S0 | S1 | S2 | S3) == 0;

    public override string ToString() => $"{S0:x8}{S1:x8}{S2:x8}{S3:x8}";

    public static bool TryParse(string? text, out RandomState state)
    {
        state = default;
        if (text is null || text.Length != 32) return false;
        Span<uint> words = stackalloc uint[4];
        for (var i = 0; i < 4; i++)
            if (!uint.TryParse(text.AsSpan(i * 8, 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out words[i])) return false;
        state = new RandomState(words[0], words[1], words[2], words[3]);
        return true;
    }
}
