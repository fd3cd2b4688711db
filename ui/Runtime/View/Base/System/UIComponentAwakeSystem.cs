using System.Reflection;

namespace Novaro;

/// <summary>Fills the registry from the attributes of the registered code modules.</summary>
public sealed class UIComponentAwakeSystem : AwakeSystem<UIComponent, UIComponentConfig>
{
    protected override void Awake(UIComponent self, UIComponentConfig config)
    {
        self.Awake(config);
        var events = EventSystem.Instance;
        foreach (var type in events.GetTypes(typeof(UIAliasAttribute)))
        {
            // Only a class's own alias counts: a derived UI class is not registered through its base's.
            if (type.GetCustomAttribute<UIAliasAttribute>(inherit: false) is not { } alias)
                continue;
            var key = type.Name;
            self.uibaseCname2Type[key] = type;
            self.uibaseCname2Pname[key] = string.IsNullOrEmpty(alias.asset_name) ? key : alias.asset_name;
        }
        foreach (var type in events.GetTypes(typeof(UILruAttribute)))
        {
            if (type.GetCustomAttribute<UILruAttribute>(inherit: true) is not { } lru || string.IsNullOrEmpty(lru.lruName))
                continue;
            self.uibaseLruName.Add(type.Name, lru.lruName);
        }
        foreach (var type in events.GetTypes(typeof(UINoLruAttribute)))
        {
            if (type.GetCustomAttribute<UINoLruAttribute>(inherit: true) is not null)
                self.uibaseNoLru.Add(type.Name);
        }
    }
}
