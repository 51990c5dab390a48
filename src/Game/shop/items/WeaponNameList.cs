namespace Game.Shop;

/// <summary>The weapons by name, as the kill combos and the shop count them.</summary>
public enum WeaponNameList
{
    SuperKick = -11, Ability = -10, Any = -2, None = -1,
    Fists = 0, Baton = 1, Bat = 2, SmallKnife = 3, Crowbar = 4, GolfClub = 5, Knife = 6, Axe = 7,
    Glock = 8, Magnum = 9, DesertEagle = 10, Ak74 = 11, M4A1 = 12, PKM = 13, Shotgun = 14, ShortShotgun = 15, SPAS = 16,
    Uzi = 17, Launcher = 18, Blaster = 19, Lasergun = 20, Railgun = 21, FLASH = 22, RPG = 23, Minigun = 24, PlasmaBlades = 25,
}
