namespace Novaro.Engine.Tweens;

/// <summary>Anything with an opacity in [0, 1] that an alpha tween can fade: a canvas group, a graphic's colour.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
