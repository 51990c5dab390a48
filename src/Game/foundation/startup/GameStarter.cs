using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>
/// Puts the current character on the level's spawn point when the level scene starts, then
/// switches on the level and its game handler.
/// </summary>
public sealed class GameStarter : Script
{
    public const float MoveSeconds = 0.1f;
    public const string RemoteConfigRadioKey = "RemoteConfigRadio";

    /// <summary>
    /// The current character of the mini-game level's character manager. That manager comes with the game
    /// modes and sets this when it is created; until then a level with a starter warns and is not set up.
    /// </summary>
    public static Func<Transform?>? GetCurrentCharacter { get => getCurrentCharacter.Value; set => getCurrentCharacter.Value = value; }
    private static readonly HostHook<Func<Transform?>?> getCurrentCharacter = new(null);


    public Transform? PlayerSpawnPoint;
    public Transform? GameHandler;
    public Transform? LevelManager;
    public int TotalEnemyCounter;
    [NotCopied] public Transform? playerObj;
    [NotCopied] public int stateOfEnemy;
    [NotCopied] public int CurrentsqEnemyCounter;

    protected override void Awake()
    {
        playerObj = GetCurrentCharacter?.Invoke();
        if (playerObj == null)
        {
            Debug.LogWarning("GameStarter: there is no character manager with a current character; the level is not set up.");
            return;
        }
        if (PlayerSpawnPoint != null)
        {
            playerObj.TweenMove(PlayerSpawnPoint.position, MoveSeconds);
            playerObj.rotation = PlayerSpawnPoint.rotation;
        }
        LevelManager?.gameObject.SetActive(true);
        if (AppPreferences.GetInt(RemoteConfigRadioKey, 0) == 1)
        {
            RadioManager.Instance?.EnableRadio();
            enabled = false;
            return;
        }
        GameHandler?.gameObject.SetActive(true);
        enabled = false;
    }

    /// <summary>Counts enemy deaths: the first call only arms the count; from then each call counts.</summary>
    public void NPCDeadCall()
    {
        switch (stateOfEnemy)
        {
            case 0:
                stateOfEnemy = 1;
                break;
            case 1:
                CurrentsqEnemyCounter++;
                if (CurrentsqEnemyCounter >= TotalEnemyCounter) stateOfEnemy = 2;
                break;
            case 2:
                CurrentsqEnemyCounter++;
                break;
        }
    }
}
