/// <summary>Scenes a <see cref="LoadingPanel"/> can load; a member's name is the name of the scene it loads.</summary>
public enum SceneToLoad
{
    Splash = 0,
    _main_menu = 1,
    _GamePlayBird = 2,
    BarEnvironment = 3,
}
