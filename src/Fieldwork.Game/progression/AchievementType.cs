/// <summary>
/// Every achievement of the game. The value names are part of the save format: each achievement stores its
/// counter, target and claim flag under its name followed by "_current", "_target" and "_claimed".
/// </summary>
public enum AchievementType
{
    PurchaseForm,
    CompleteWoolEvent,
    WinCropChallenge,
    WatchAds,
    ReachXpLevel,
    ImportAnimalsFromPort,
    DliverFood,
    PurchaseAnimals,
    SaleMilk,
    SaleEggs,
    CowRescue,
    CatchThief,
    EmployeeHirring,
    UnlockSheep,
    UnlockHorse,
    SpendCash_10000,
    SpendCash_20000,
    SpendCash_30000,
    EarnCash_5000,
    EarnCash_10000,
    EarnCash_15000,
    DailyReward,
    CompleteRaceChallenge,
    CompleteDeliveryMode,
}
