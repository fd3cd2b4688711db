namespace Novaro.Model.Tests.Ids;

public sealed class DefineTests
{
    [Fact]
    public void The_desktop_build_is_a_pc_and_nothing_else()
    {
        Assert.True(Define.IsPC);
        Assert.False(Define.IsEditorMode);
        Assert.False(Define.IsAndroid || Define.IsIOS || Define.IsIOSOrAndroid || Define.IsWebGL);
#if DEBUG || DEVELOPMENT_BUILD
        Assert.True(Define.IsDevelopmentBuild);
#else
        Assert.False(Define.IsDevelopmentBuild);
#endif
    }

    [Fact]
    public void Overrides_nest_and_restore_what_was_in_force()
    {
        using (Define.Override(isPC: false, isAndroid: true, isIOSOrAndroid: true))
        {
            Assert.Equal((false, true, true), (Define.IsPC, Define.IsAndroid, Define.IsIOSOrAndroid));
            var inner = Define.Override(isEditorMode: true);
            Assert.True(Define.IsEditorMode && Define.IsAndroid);
            inner.Dispose();
            inner.Dispose();
            Assert.False(Define.IsEditorMode);
            Assert.True(Define.IsAndroid);
        }
        Assert.Equal((true, false, false), (Define.IsPC, Define.IsAndroid, Define.IsIOSOrAndroid));
    }
}
