/*
 * Checks the null helpers and AddComponentIfNeeded, whose generic and Type forms both return the
 * component already present.
 */
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.View.Tests.Base;

public sealed class SceneObjectHelperTests
{
    [Fact]
    public void Only_a_missing_reference_is_null_and_a_component_is_added_once()
    {
        using var host = new HeadlessHost();
        var sceneObject = new SceneObject("holder");
        Assert.True(((object?)null).IsNull());
        Assert.True(sceneObject.IsNotNull());

        var view = sceneObject.AddComponentIfNeeded<ComponentView>();
        Assert.Same(view, sceneObject.AddComponentIfNeeded<ComponentView>());
        Assert.Same(view, sceneObject.AddComponentIfNeeded(typeof(ComponentView)));

        sceneObject.DestroyNow();
        Assert.False(sceneObject.IsAlive);
        // Destroying ends the object's life but not the reference: IsNull looks only at the
        // reference, so liveness has to be asked of IsAlive.
        Assert.False(sceneObject.IsNull());
    }
}
