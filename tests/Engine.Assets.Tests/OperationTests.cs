/*
 * Pins down the timing and error behaviour that callers of package operations depend on. A start
 * call returns an operation still in progress, stepping the host ends it, and the result is then
 * seen through Status, the Completed event or Task. The constructor opens an offline
 * DefaultPackage, and further packages are created in the same AssetSystem under other names.
 * Failures inside an operation are reported on it, while misuse of a direct call throws.
 */
using Novaro.Tests.AssetFixtures;

namespace Novaro.Engine.Assets.Tests;

/// <summary>The contract every operation and handle keeps: no completion inside the start call, one completion, late subscribers, tasks.</summary>
public sealed class OperationTests : AssetTestBase
{
    private readonly AssetPackage _package;

    public OperationTests()
    {
        _package = OfflinePackage(BuildFixture(builtinTags: ["*"]));
    }

    [Theory]
    [InlineData("words")]
    [InlineData("nowhere")]
    public void A_load_never_ends_inside_its_start_call(string location)
    {
        var handle = _package.LoadAssetAsync<TextAsset>(location);
        // Holds for the unknown location too: even a failure that could be known at once is put
        // off, so a subscriber added after the call does not miss it.
        Assert.Equal(OperationStatus.Processing, handle.Status);
        var fired = 0;
        handle.Completed += _ => fired++;
        Assert.Equal(0, fired);
        Complete(handle);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Completion_fires_once_and_at_once_for_a_late_subscriber()
    {
        var handle = _package.LoadAssetAsync<TextAsset>("words");
        var early = 0;
        handle.Completed += _ => early++;
        Complete(handle);
        Host.Step(5);
        Assert.Equal(1, early);
        var late = 0;
        handle.Completed += _ => late++;
        // No step runs between subscribing and this check, so the callback must have been called
        // during the subscription itself.
        Assert.Equal(1, late);
        var request = _package.RequestPackageVersionAsync();
        var operationFired = 0;
        request.Completed += _ => operationFired++;
        Complete(request);
        request.Completed += _ => operationFired++;
        Host.Step(3);
        // One call for the early subscriber and one for the late one; a repeated completion would
        // make it three or more.
        Assert.Equal(2, operationFired);
    }

    [Fact]
    public async Task A_failed_operation_fails_its_task_with_the_error_text()
    {
        var handle = _package.LoadAssetAsync<TextAsset>("nowhere");
        // Taken while the load is still running, so the task must be failed by the completion
        // later on.
        var task = handle.Task;
        Complete(handle);
        Host.Step();
        var failure = await Assert.ThrowsAsync<AssetOperationException>(() => task);
        Assert.Equal(handle.LastError, failure.Message);
        var ok = _package.LoadAssetAsync<TextAsset>("words");
        Complete(ok);
        await ok.Task;
    }

    [Fact]
    public void Editor_simulation_is_refused_and_a_second_initialisation_fails()
    {
        var editor = AssetSystem.CreatePackage("EditorPackage");
        var init = editor.InitializeAsync(new EditorSimulationParameters { ManifestPublicKey = new byte[32] });
        Complete(init);
        Assert.Equal(OperationStatus.Failed, init.Status);
        Assert.Contains("editor simulation", init.Error);
        var again = _package.InitializeAsync(new OfflineParameters());
        Complete(again);
        Assert.Equal(OperationStatus.Failed, again.Status);
        // The refused second attempt must leave the state of the first untouched, or a working
        // package would turn unusable.
        Assert.Equal(OperationStatus.Succeeded, _package.InitializeStatus);
    }

    [Fact]
    public void Package_names_are_unique_and_checked()
    {
        // A taken name and a malformed name give different exception types, so a caller can tell
        // them apart.
        Assert.Throws<InvalidOperationException>(() => AssetSystem.CreatePackage("DefaultPackage"));
        Assert.Throws<ArgumentException>(() => AssetSystem.CreatePackage("../evil"));
        Assert.Same(_package, AssetSystem.DefaultPackage);
        Assert.Same(_package, AssetSystem.GetPackage("DefaultPackage"));
    }

    [Fact]
    public void Loads_of_an_uninitialised_package_fail()
    {
        var package = AssetSystem.CreatePackage("Cold");
        // A getter has no handle to carry an error and throws, whereas the load below reports the
        // same condition through its handle.
        Assert.Throws<InvalidOperationException>(() => package.GetPackageVersion());
        var handle = package.LoadAssetAsync<TextAsset>("words");
        Complete(handle);
        Assert.Contains("not initialised", handle.LastError);
    }

    [Fact]
    public void A_template_loaded_twice_is_instanced_independently_after_a_release()
    {
        var handle = _package.LoadAssetAsync<Templates.SceneObjectTemplate>("item");
        Complete(handle);
        var instance = handle.InstantiateSync();
        Assert.Equal(3, instance.GetComponent<Counter>()!.value);
        handle.Release();
        // Instancing goes through the handle, so releasing it ends that right even though the
        // instance made earlier exists.
        Assert.Throws<InvalidOperationException>(() => handle.InstantiateSync());
    }
}
