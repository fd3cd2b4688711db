namespace Novaro;

/// <summary>The ranking tabs: the weekly challenge, and the tower for every other tab number.</summary>
public static class RankTabConfig
{
    public const int TabTower = 1;
    public const int TabWeekChallenge = 2;
    public const int WeekChallengeActivityId = 50000001;

    public static RankTabDef Get(int tab) => tab == TabWeekChallenge
        ? new RankTabDef(TabWeekChallenge, 2, 0, WeekChallengeActivityId, 1, RankScoreType.Damage)
        : new RankTabDef(TabTower, 1, 1, 0, 1, RankScoreType.TowerFloor);

    public static RankScoreType GetScoreType(int tab) => Get(tab).ScoreType;
}
