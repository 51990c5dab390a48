namespace Game.Character;

/// <summary>The player's whole-number progress values.</summary>
public enum PlayerInfoType
{
    Money = 0, Gems = 1, Experience = 2, LvL = 3, VipLvL = 4, UpgradePoints = 5,
    AllReceivedGems = 6, TotalReceivedMoney = 7, TotalSpentMoney = 8, TotalTimeInGame = 9,
}

public delegate void OnInfoValueChanged(int newValue);

/// <summary>The progress values as the displays see them: read one, and hear every change of one kind.</summary>
public interface IPlayerInfoSource
{
    int GetInfoValue(PlayerInfoType infoType);
    void AddOnValueChangedEvent(PlayerInfoType infoType, OnInfoValueChanged listener);
    void RemoveOnValueChangedEvent(PlayerInfoType infoType, OnInfoValueChanged listener);
    /// <summary>The experience needed for the next level (the level manager's).</summary>
    int ExpForNextLevel { get; }
}

