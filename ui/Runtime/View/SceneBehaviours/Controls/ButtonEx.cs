using Novaro.Engine.Graphics;
using Novaro.Engine.Rendering;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// A press-scaling button with four looks (<see cref="ButtonExState"/>): active or inactive sprite and label, clickable
/// or not. Setting <see cref="State"/> to a new value applies that look; the look stored on the asset shows until then.
/// The click event is also reachable as <see cref="onClick"/>.
/// </summary>
public class ButtonEx : ScaleButtonEx
{
    public Label? _text;

    public ButtonExState _state = ButtonExState.ActivateClick;

    public bool _set_native_size;

    public Sprite? _active_img;

    public Sprite? _inactive_img;

    public bool _with_text;

    public string? _active_key;

    public string? _inactive_key;

    public ColorRgba _active_color = ColorRgba.White;

    public ColorRgba _inactive_color = ColorRgba.White;

    /// <summary>The label's material in the active and the inactive look (null: the default look).</summary>
    public Material? _active_mat;

    public Material? _inactive_mat;

    public UIEvent onClick => OnClick;

    public ButtonExState State
    {
        get => _state;
        set
        {
            if (value == _state)
                return;
            _state = value;
            ApplyLook(value);
        }
    }

    /// <summary>Sets the label's text directly; the button must have a label.</summary>
    public void ForceSetText(string text) => _text!.Text = text;

    private void ApplyLook(ButtonExState state)
    {
        bool active, clickable;
        switch (state)
        {
            case ButtonExState.ActivateClick:
                (active, clickable) = (true, true);
                break;
            case ButtonExState.ActiveNoneClick:
                (active, clickable) = (true, false);
                break;
            case ButtonExState.InActiveClick:
                (active, clickable) = (false, true);
                break;
            case ButtonExState.InActiveNoneClick:
                (active, clickable) = (false, false);
                break;
            default:
                throw new ArgumentOutOfRangeException("state", state, null);
        }
        if ((active ? _active_img : _inactive_img) is { } sprite)
        {
            var image = (Image)TargetGraphic!;
            image.Sprite = sprite;
            if (_set_native_size)
                image.SetNativeSize();
        }
        if (_with_text && _text is { } label)
        {
            var key = active ? _active_key : _inactive_key;
            label.Text = key is null ? "" : LocalizeComponent.Instance?.GetText(key) ?? key;
            label.Color = active ? _active_color : _inactive_color;
            label.Material = active ? _active_mat : _inactive_mat;
        }
        Interactable = clickable;
    }
}
