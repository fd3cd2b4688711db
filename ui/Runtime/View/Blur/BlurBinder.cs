using System.Numerics;
using Novaro.Engine.Scene;
using Novaro.Engine.UI;
using Novaro.Engine.UI.Blur;

namespace Novaro;

/// <summary>The two backdrops of a UI (a blurred picture and a black image), of which it shows one or neither, stretched over the whole screen.</summary>
public sealed class BlurBinder : Behaviour
{
    /// <summary>How far the binder reaches beyond its parent on every side.</summary>
    public const float FullScreenPadding = 2000;

    public enum Mode
    {
        Blur = 0,
        Black = 1,
        Disable = 2,
    }

    public TranslucentImage? blur;

    public Image? black;

    public void ActiveBlur(Mode mode)
    {
        switch (mode)
        {
            case Mode.Blur:
            case Mode.Black:
                SceneObject.SetActive(true);
                EnsureFullScreenCover();
                blur?.SceneObject.SetActive(mode == Mode.Blur);
                black?.SceneObject.SetActive(mode == Mode.Black);
                break;
            case Mode.Disable:
                SceneObject.SetActive(false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    private void EnsureFullScreenCover()
    {
        if (Transform is not RectTransform rect)
            return;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(-FullScreenPadding, -FullScreenPadding);
        rect.OffsetMax = new Vector2(FullScreenPadding, FullScreenPadding);
    }
}
