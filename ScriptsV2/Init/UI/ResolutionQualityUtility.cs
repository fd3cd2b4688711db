using Novaro.Engine.Hosting;

namespace Novaro;

/// <summary>The render resolution by quality grade: the width of grades 0, 1 and 2, the height in the screen's proportion.</summary>
public static class ResolutionQualityUtility
{
    public static readonly int[] kWidths = [540, 720, 1080];

    /// <summary>
    /// Sets the render resolution of grade <paramref name="qualityGrade"/> (clamped to 0..2) and, with
    /// <paramref name="saveToSetting"/>, stores the grade under "GraphicQuality" at once. Only phones render below their
    /// screen: on the desktop the window keeps the size the player gave it and only the grade is stored.
    /// </summary>
    public static void ApplyQuality(int qualityGrade, bool saveToSetting = false)
    {
        var grade = Math.Clamp(qualityGrade, 0, 2);
        if (Define.IsIOSOrAndroid)
        {
            var (width, height) = Resolution(grade, EngineContext.Current.Screen.Width, EngineContext.Current.Screen.Height);
            EngineContext.Current.Screen.SetResolution(width, height, fullScreen: true);
        }
        if (saveToSetting)
        {
            var preferences = EngineContext.Current.Preferences;
            preferences.SetInt(InitUI.GraphicQualityKey, grade);
            preferences.Save();
        }
    }

    /// <summary>The resolution of grade <paramref name="qualityGrade"/> (clamped) for a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static (int Width, int Height) Resolution(int qualityGrade, int width, int height)
    {
        var factor = (float)kWidths[Math.Clamp(qualityGrade, 0, 2)] / width;
        return ((int)(width * factor + 0.5f), (int)(height * factor + 0.5f));
    }
}
