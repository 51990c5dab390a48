namespace Cityborne.Content.GamePlay;

/// <summary>
/// One subsystem's share of GamePlay. <see cref="Build"/> runs while the scene is built (add objects the
/// scene wakes with); <see cref="Start"/> runs once the scene has woken (link to the hero and to what
/// other installers made). Both run in the order of <see cref="GamePlayRig.Installers"/>.
/// </summary>
public sealed record GamePlayInstaller(string Name, Action<GamePlayRig>? Build = null, Action<GamePlayRig>? Start = null);
