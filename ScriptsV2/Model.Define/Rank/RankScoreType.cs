/*
 * What a ranking tab's score counts; RankTabConfig picks the value.
 */
namespace Novaro;

public enum RankScoreType
{
    TowerFloor = 0,
    Damage = 1,
}
