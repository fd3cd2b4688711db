/*
 * Hands the config to the component's own Awake; its exceptions aren't caught here.
 */
namespace Novaro;

public sealed class LocalizeComponentAwakeSystem : AwakeSystem<LocalizeComponent, LocalizeComponentConfig>
{
    protected override void Awake(LocalizeComponent self, LocalizeComponentConfig config) => self.Awake(config);
}
