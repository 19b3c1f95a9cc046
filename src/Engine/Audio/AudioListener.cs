using Forecourt.Engine.Core;

namespace Forecourt.Engine.Audio;

/// <summary>Marks the object that hears the scene (the player's camera). Sounds are not placed in space yet, so it only has to exist.</summary>
public sealed class AudioListener : Component
{
}
