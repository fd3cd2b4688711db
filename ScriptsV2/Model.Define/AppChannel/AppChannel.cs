namespace Corvane;

/// <summary>The distribution channels by number; each member's name is the channel name its class carries.</summary>
public enum AppChannel
{
    Dev_Android = 0,
    Dev_Tessaly_Android = 1,
    Dev_Orvel_Android = 2,
    Dev_JP_Android = 3,
    Dev_JP_IOS = 4,
    Release_Windows = 5,
    Release_MacOS = 6,
    Release_Android = 7,
    Release_Tessaly_Android = 8,
    Release_Orvel_Android = 9,
    Release_JP_Android = 10,
    Release_JP_IOS = 11,
    Test_Android = 12,
    Dev_iOS = 13,
    Dev_Orvel_iOS = 14,
    Release_Orvel_iOS = 15,
    Test_iOS = 16,
    Test_Orvel_iOS = 17,
    Dev_EN_Android = 18,
    Dev_EN_IOS = 19,
    Release_EN_Android = 20,
    Release_EN_IOS = 21,
}
