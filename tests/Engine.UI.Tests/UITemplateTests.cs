/*
 * Builds UI from JSON templates and checks that the resulting components hold the values written
 * there. Each test registers the UI assembly's types, parses the JSON, instantiates it and reads
 * the components back. The first also steps the engine, because the sizes it checks depend on the
 * canvas and on the layout group; the second reads only field values and needs neither a canvas
 * nor a frame.
 */
using System.Numerics;
using System.Text;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.UI.Tests;

/// <summary>A UI authored as a template: placement, graphics, layout and controls come out as written.</summary>
public sealed class UITemplateTests
{
    /// <summary>
    /// Covers the ways a field can be written: vectors as arrays, a color as hex text or as
    /// numbers, an enum by name, a nested object naming only some of its members, and a reference
    /// to another component by its Id. The Tab's RectTransform and Image have no Fields at all, so
    /// they are created with their defaults.
    /// </summary>
    private const string Json = """
    { "Roots": [ { "Id": 1, "Name": "Panel", "Components": [
        { "Type": "Novaro.Engine.UI.RectTransform", "Fields": { "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1],
          "AnchoredPosition": [0, -20], "SizeDelta": [-40, 300] } },
        { "Type": "Novaro.Engine.UI.Image", "Fields": { "Color": "#16213A", "RaycastTarget": false } },
        { "Type": "Novaro.Engine.UI.VerticalLayoutGroup", "Fields": { "Spacing": 8, "Padding": { "Left": 4, "Top": 6 },
          "ChildControlWidth": true, "ChildForceExpandHeight": false } } ],
      "Children": [
        { "Id": 10, "Name": "Title", "Components": [
          { "Type": "Novaro.Engine.UI.RectTransform", "Fields": { "SizeDelta": [200, 40] } },
          { "Type": "Novaro.Engine.UI.Label", "Fields": { "Text": "Friends", "FontSize": 30, "Bold": true, "Alignment": "MiddleLeft",
            "Color": [238, 242, 250] } },
          { "Type": "Novaro.Engine.UI.LayoutElement", "Fields": { "PreferredHeight": 40 } } ] },
        { "Id": 20, "Name": "Tab", "Components": [
          { "Id": 21, "Type": "Novaro.Engine.UI.RectTransform" },
          { "Id": 22, "Type": "Novaro.Engine.UI.Image" },
          { "Type": "Novaro.Engine.UI.Toggle", "Fields": { "Graphic": { "$ref": 22 }, "IsOn": true, "NormalColor": "#FFFFFF" } } ] } ] } ] }
    """;

    [Fact]
    public void A_template_sets_the_placement_graphics_layout_and_controls_it_names()
    {
        using var scene = new UiScene();
        // The JSON names its components by full type name, so the types are registered before the
        // template is parsed and instantiated.
        TemplateTypes.Register(typeof(RectTransform).Assembly);
        var canvas = scene.OverlayCanvas();
        var panel = SceneObjectTemplate.Parse("panel", Encoding.UTF8.GetBytes(Json)).Instantiate(canvas.SceneObject);
        // Runs one frame so the canvas takes the surface size and the layout group places its
        // children before any rectangle is measured.
        scene.Host.Step();

        // The cast holds because the template's RectTransform serves as the object's transform.
        var rect = (RectTransform)panel.Transform;
        Assert.Equal((new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot));
        // The anchors span the canvas's width of 800, so the width is 800 - 40 = 760; vertically
        // they coincide, so the height is the 300 of SizeDelta.
        Assert.Equal(new Vector2(760, 300), rect.Rect.Size);
        Assert.Equal(new Vector2(0, -20), rect.AnchoredPosition);
        var image = panel.GetComponent<Image>()!;
        // The hex pairs 16, 21 and 3A are 22, 33 and 58 in decimal.
        Assert.Equal((new ColorRgba(22, 33, 58), false), (image.Color, image.RaycastTarget));
        var group = panel.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal((8f, 4, 6, true, false), (group.Spacing, group.Padding.Left, group.Padding.Top, group.ChildControlWidth, group.ChildForceExpandHeight));
        var title = panel.FindChild("Title")!.GetComponent<Label>()!;
        Assert.Equal(("Friends", 30f, true, TextAnchor.MiddleLeft), (title.Text, title.FontSize, title.Bold, title.Alignment));
        // The group controls child widths, so the title's own 200 gives way to the panel's 760
        // less the left padding of 4; the template sets no right padding.
        Assert.Equal(760 - 4, ((RectTransform)title.Transform).Rect.Width); // laid out by the group
        var toggle = panel.FindChild("Tab")!.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);
        // The reference to Id 22 must resolve to the very Image created on the same object, not to
        // an equal copy.
        Assert.Same(panel.FindChild("Tab")!.GetComponent<Image>(), toggle.Graphic);
    }

    [Fact]
    public void A_template_gives_a_graphic_its_material_with_the_shader_and_its_values()
    {
        using var scene = new UiScene();
        TemplateTypes.Register(typeof(RectTransform).Assembly);
        const string json = """
            { "Roots": [ { "Id": 1, "Name": "Glow", "Components": [
                { "Type": "Novaro.Engine.UI.RectTransform" },
                { "Type": "Novaro.Engine.UI.Label", "Fields": { "Text": "lit", "Material": { "Name": "glow",
                  "Shader": { "Name": "glow", "FragmentSource": "void main() {}" }, "Values": { "u_params": [0.5, 1, 0, 1] } } } } ] } ] }
            """;
        var label = SceneObjectTemplate.Parse("glow", Encoding.UTF8.GetBytes(json)).Instantiate().GetComponent<Label>()!;

        var material = label.Material!;
        Assert.Equal(("glow", "glow", "void main() {}"), (material.Name, material.Shader.Name, material.Shader.FragmentSource));
        // The four-number array is stored as a Vector4 under the uniform's name.
        Assert.Equal(new Vector4(0.5f, 1, 0, 1), material.Values["u_params"]);
    }
}
