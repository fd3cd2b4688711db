namespace Novaro;

/// <summary>The fixed definition of one ranking tab.</summary>
public sealed record RankTabDef(int Tab, int OwnerType, int FunctionId, int ActivityId, int PeriodType, RankScoreType ScoreType);
