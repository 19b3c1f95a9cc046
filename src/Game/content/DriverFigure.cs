using System.Numerics;
using Forecourt.Engine.Animation;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace TorvexGame.Content;

/// <summary>
/// A driver seated at the wheel: a whole <see cref="CharacterFigure"/> in its seated pose,
/// with the procedural motions of <see cref="DriverMotions"/>.
/// </summary>
public static class DriverFigure
{
    public const float Scale = 0.85f;

    /// <summary>Where worn headphones sit: under the head bone, level with the ears.</summary>
    public const string HeadphonesAnchorName = CharacterFigure.HeadphonesAnchorName;

    public static AnimationController Build(string name, Transform seat, Color shirt, Color skin) =>
        Build(name, seat, new CharacterLook(shirt, skin, StationPalette.Trousers, StationPalette.Hair));

    public static AnimationController Build(string name, Transform seat, CharacterLook look)
    {
        var root = new SceneObject(name, seat);
        root.Transform.LocalScale = new Vector3(Scale);
        CharacterFigure.Build(root, look, seated: true);
        var animator = root.AddComponent<AnimationController>();
        DriverMotions.AddTo(animator);
        return animator;
    }
}
