namespace Game.UI;

/// <summary>Kinds of HUD notice; each has its line format and colour in the log.</summary>
public enum MessageType
{
    Money = 0, HealthPack = 1, Item = 2, Bullets = 3, QuestItem = 4, QuestStart = 5, QuestFinished = 6, QuestFailed = 7,
    SitInCar = 8, AddQuestTime = 9, RadioName = 10, Enegry = 11, Experience = 12, Gems = 13, Collect = 14, NegativeMoney = 15,
    BodyArmor = 40,
}
