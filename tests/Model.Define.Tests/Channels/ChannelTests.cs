/*
 * Checks how AppConfig turns its channelName into a channel object, by finding the class whose
 * AppChannelNameAttribute carries that name. A table lists the expected traits of each shipped
 * channel, and further tests cover unknown, empty, duplicate and unsuitable names. The private
 * classes at the end are candidates for that search: some carry a name but cannot serve as a
 * channel, and two share one name. AppChannelLookup is also called directly with fake modules
 * whose classes or attributes fail to load, while the console is captured to count the warnings.
 */
using System.Reflection;
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane.Model.Define.Tests.Channels;

public sealed class ChannelTests : IDisposable
{
    /// <summary>
    /// xUnit makes and disposes one instance of this class per test, so this runs after each of
    /// them.
    /// </summary>
    public void Dispose() => AppConfig.Use(null);

    /// <summary>
    /// Columns are class, name, enum number, short name, category, platform, IsDev and IsLocal. The
    /// numbers run from 0 to 21 without a gap. IsLocal does not follow from IsDev: numbers 8, 9 and
    /// 15 are release channels that are local. The spelling of names is not uniform either, as
    /// Dev_iOS stands beside Dev_JP_IOS, and it has to be kept exactly.
    /// </summary>
    public static TheoryData<Type, string, int, string, string, DevicePlatform, bool, bool> Channels => new()
    {
        { typeof(DevAndroid_AppChannel), "Dev_Android", 0, "DevAnd", "Dev", DevicePlatform.Android, true, true },
        { typeof(DevTessalyAndroid_AppChannel), "Dev_Tessaly_Android", 1, "DevTessalyAndroid", "DevTessaly", DevicePlatform.Android, true, true },
        { typeof(DevOrvel_Android), "Dev_Orvel_Android", 2, "DevOrvelAndroid", "DevOrvel", DevicePlatform.Android, true, true },
        { typeof(DevJPAndroid_AppChannel), "Dev_JP_Android", 3, "DevJPAndroid", "DevJP", DevicePlatform.Android, true, true },
        { typeof(DevJPIOS_AppChannel), "Dev_JP_IOS", 4, "DevJPIOS", "DevJP", DevicePlatform.IOS, true, true },
        { typeof(ReleaseWindows_AppChannel), "Release_Windows", 5, "RelWin", "Release", DevicePlatform.WindowsDesktop, false, false },
        { typeof(ReleaseMac_AppChannel), "Release_MacOS", 6, "RelMac", "Release", DevicePlatform.MacDesktop, false, false },
        { typeof(ReleaseAndroid_AppChannel), "Release_Android", 7, "RelAnd", "Release", DevicePlatform.Android, false, false },
        { typeof(ReleaseTessalyAndroid_AppChannel), "Release_Tessaly_Android", 8, "ReleaseTessalyAndroid", "ReleaseTessaly", DevicePlatform.Android, false, true },
        { typeof(ReleaseOrvelAndroid_AppChannel), "Release_Orvel_Android", 9, "ReleaseOrvelAndroid", "ReleaseOrvel", DevicePlatform.Android, false, true },
        { typeof(ReleaseJPAndroid_AppChannel), "Release_JP_Android", 10, "RelJPAndroid", "ReleaseJP", DevicePlatform.Android, false, false },
        { typeof(ReleaseJPIOS_AppChannel), "Release_JP_IOS", 11, "RelJPIOS", "ReleaseJP", DevicePlatform.IOS, false, false },
        { typeof(TestAndroid_AppChannel), "Test_Android", 12, "TestAnd", "Test", DevicePlatform.Android, true, true },
        { typeof(DevIOS_AppChannel), "Dev_iOS", 13, "DevIOS", "Dev", DevicePlatform.IOS, true, true },
        { typeof(DevOrvelIOS_AppChannel), "Dev_Orvel_iOS", 14, "DevOrvelIOS", "DevOrvel", DevicePlatform.IOS, true, true },
        { typeof(ReleaseOrvelIOS_AppChannel), "Release_Orvel_iOS", 15, "ReleaseOrvelIOS", "ReleaseOrvel", DevicePlatform.IOS, false, true },
        { typeof(TestIOS_AppChannel), "Test_iOS", 16, "TestIOS", "Test", DevicePlatform.IOS, true, true },
        { typeof(TestOrvelIOS_AppChannel), "Test_Orvel_iOS", 17, "TestOrvelIOS", "TestOrvel", DevicePlatform.IOS, true, true },
        { typeof(DevENAndroid_AppChannel), "Dev_EN_Android", 18, "DevENAndroid", "DevEN", DevicePlatform.Android, true, true },
        { typeof(DevENIOS_AppChannel), "Dev_EN_IOS", 19, "DevENIOS", "DevEN", DevicePlatform.IOS, true, true },
        { typeof(ReleaseENAndroid_AppChannel), "Release_EN_Android", 20, "RelENAndroid", "ReleaseEN", DevicePlatform.Android, false, false },
        { typeof(ReleaseENIOS_AppChannel), "Release_EN_IOS", 21, "RelENIOS", "ReleaseEN", DevicePlatform.IOS, false, false },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void Each_channel_is_found_by_its_name_and_answers_its_traits(
        Type type, string name, int number, string shortName, string category, DevicePlatform platform, bool isDev, bool isLocal)
    {
        var config = new AppConfig { channelName = name };
        var channel = config.appChannel;

        Assert.IsType(type, channel);
        // A second read must give the very same object, so the config keeps the channel it found.
        Assert.Same(channel, config.appChannel);
        Assert.Equal(name, channel!.name);
        Assert.Equal(name, channel.ToString());
        // The enum member with this number must be spelled like the channel's name, so renaming or
        // renumbering on one side only fails here.
        Assert.Equal(name, ((Corvane.AppChannel)number).ToString());
        Assert.Equal(shortName, channel.ShortName);
        Assert.Equal(category, channel.Category);
        Assert.Equal(platform, channel.platform);
        Assert.Equal(isDev, channel.IsDev);
        Assert.Equal(isLocal, channel.IsLocal());
        Assert.False(channel.is_aab);
        // The path joins the category and the platform's enum name, so Dev_Android gives
        // "Dev/Android" and Release_Windows gives "Release/WindowsDesktop".
        Assert.Equal(category + "/" + platform, channel.cdn_path);
    }

    [Fact]
    public void There_are_22_channel_numbers_and_classes()
    {
        Assert.Equal(22, Enum.GetValues<Corvane.AppChannel>().Length);
        // Only the assembly of ACustomAppChannel is searched, and the base class is not a subclass
        // of itself. An abstract class placed between the two would be counted as well.
        var classes = typeof(ACustomAppChannel).Assembly.GetTypes().Count(t => t.IsSubclassOf(typeof(ACustomAppChannel)));
        Assert.Equal(22, classes);
    }

    [Fact]
    public void The_default_channel_is_a_developer_desktop_channel_that_is_not_local()
    {
        var channel = new AppConfig { channelName = "Default" }.appChannel;
        var d = Assert.IsType<DefaultChannel>(channel);
        Assert.Equal(("Default", "Def", "Default", DevicePlatform.WindowsDesktop, true, false),
            (d.name, d.ShortName, d.Category, d.platform, d.IsDev, d.is_aab));
        Assert.False(d.IsLocal());
        // A missing channel counts as not local, so callers may ask without a null check.
        Assert.False(AAppChannelEx.IsLocal(null));
    }

    /// <summary>
    /// Besides an unknown name, these differ from real ones only in letter case or a trailing
    /// space: names are compared exactly, without trimming.
    /// </summary>
    [Theory]
    [InlineData("Nope_Channel")]
    [InlineData("dev_android")]
    [InlineData("Dev_IOS")]
    [InlineData("Dev_Android ")]
    public void A_name_no_class_carries_fails_with_its_text(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => new AppConfig { channelName = name }.appChannel);
        Assert.Equal(name + " is not a valid type", e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_name_fails_with_its_text(string? name)
    {
        // Null and empty share one message, which differs from the message for a name that is not
        // found.
        var e = Assert.Throws<ArgumentException>(() => new AppConfig { channelName = name! }.appChannel);
        Assert.Equal("channel_name is null or empty", e.Message);
    }

    [Fact]
    public void A_channel_class_without_the_attribute_fails_when_asked_its_name()
    {
        // TestChannel does not override name, so the inherited getter has to read it from the
        // attribute, which this class lacks.
        var e = Assert.Throws<ArgumentException>(() => new UnnamedChannel().name);
        Assert.Equal(typeof(UnnamedChannel).FullName + " must have AppChannelNameAttribute", e.Message);
    }

    [Fact]
    public void A_named_class_that_is_not_a_channel_answers_none()
    {
        // The counter is static, so it is set to 0 first. If it is still 0 at the end, the lookup
        // turned the class down without running its constructor.
        NotAChannel.Made = 0;
        Assert.Null(new AppConfig { channelName = "Test_NotAChannel" }.appChannel);
        Assert.Null(new AppConfig { channelName = "Test_AbstractChannel" }.appChannel);
        Assert.Equal(0, NotAChannel.Made);
    }

    [Fact]
    public void The_first_class_carrying_a_name_wins()
    {
        Assert.IsType<FirstDuplicate>(new AppConfig { channelName = "Test_Duplicate" }.appChannel);
    }

    [Fact]
    public void Copy_takes_the_cached_channel_too()
    {
        var source = new AppConfig { channelName = "Dev_Android" };
        // Reading the property first fills the source's cache; Assert.Same then asks for that very
        // object in the target.
        var channel = source.appChannel;
        var target = new AppConfig();
        target.Copy(source);
        Assert.Same(channel, target.appChannel);
    }

    [Fact]
    public void Modules_whose_types_fail_to_load_still_offer_the_loaded_ones()
    {
        // Reflection reports a partly loaded module as an array with null in place of each class
        // that failed. SecondDuplicate is put before FirstDuplicate on purpose, to show that the
        // order of this array does not decide the result.
        var broken = new BrokenModule([null, typeof(SecondDuplicate), null, typeof(FirstDuplicate)]);
        using var console = Novaro.Engine.Diagnostics.EngineConsole.Capture();
        // The nulls are dropped and the two classes come back in the opposite order to the array,
        // which keeps the winner of a duplicate name stable.
        Assert.Equal([typeof(FirstDuplicate), typeof(SecondDuplicate)], AppChannelLookup.LoadableTypes(broken));
        Assert.Same(typeof(FirstDuplicate), AppChannelLookup.Find("Test_Duplicate", [broken]));
        // The broken module has no class of this name, so the search must go on to the next
        // module.
        Assert.Same(typeof(DevIOS_AppChannel), AppChannelLookup.Find("Dev_iOS", [broken, typeof(DevIOS_AppChannel).Assembly]));
        // Told once, however often the module is searched.
        var warning = Assert.Single(console.OfKind(Novaro.Engine.Diagnostics.ConsoleEntryKind.Warning));
        // The 2 counts the null entries, not the loader exceptions, of which BrokenModule supplies
        // only one.
        Assert.Contains("2 classes of Broken.Module did not load", warning.Message, StringComparison.Ordinal);
        Assert.Contains("missing dependency", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_class_whose_attributes_do_not_load_is_no_channel_and_is_told_once()
    {
        // This wraps FirstDuplicate, which would win the search if its attributes could be read.
        // The lookup has to pass over it and reach SecondDuplicate.
        var unreadable = new UnreadableAttributes(typeof(FirstDuplicate));
        var module = new BrokenModule([unreadable, typeof(SecondDuplicate)]);
        using var console = Novaro.Engine.Diagnostics.EngineConsole.Capture();
        Assert.Same(typeof(SecondDuplicate), AppChannelLookup.Find("Test_Duplicate", [module]));
        // Repeated so that the single warning expected below shows that it is not told again.
        Assert.Same(typeof(SecondDuplicate), AppChannelLookup.Find("Test_Duplicate", [module]));
        // The module's class list fails to load here too, so the filter picks out the warning
        // about attributes alone.
        Assert.Single(console.OfKind(Novaro.Engine.Diagnostics.ConsoleEntryKind.Warning),
            w => w.Message.Contains("attributes of", StringComparison.Ordinal) && w.Message.Contains("no such attribute assembly", StringComparison.Ordinal));
    }

    /// <summary>A class whose attributes name an assembly that cannot be found.</summary>
    private sealed class UnreadableAttributes(Type type) : TypeDelegator(type)
    {
        /// <summary>
        /// TypeDelegator would forward to the wrapped class and find its real attribute, so both
        /// overloads are replaced to fail.
        /// </summary>
        public override object[] GetCustomAttributes(Type attributeType, bool inherit) => throw new FileNotFoundException("no such attribute assembly");

        public override object[] GetCustomAttributes(bool inherit) => throw new FileNotFoundException("no such attribute assembly");
    }

    /// <summary>Traits for the channel classes these tests declare; only their names differ.</summary>
    private abstract class TestChannel : AAppChannel
    {
        public override bool IsDev => true;

        public override bool is_aab => false;

        public override string ShortName => GetType().Name;

        public override string Category => "Test";

        public override DevicePlatform platform => DevicePlatform.Android;
    }

    /// <summary>
    /// Carries no AppChannelName attribute on purpose; adding one would defeat the test that asks
    /// for its name.
    /// </summary>
    private sealed class UnnamedChannel : TestChannel;

    /// <summary>
    /// Has a valid name but does not derive from AAppChannel, so finding the class is not enough to
    /// get a channel.
    /// </summary>
    [AppChannelName("Test_NotAChannel")]
    private sealed class NotAChannel
    {
        public static int Made;

        public NotAChannel() => Made++;
    }

    /// <summary>
    /// Is a channel by type but cannot be instantiated, so the lookup must answer null instead of
    /// trying.
    /// </summary>
    [AppChannelName("Test_AbstractChannel")]
    private abstract class AbstractChannel : TestChannel;

    [AppChannelName("Test_Duplicate")]
    private sealed class FirstDuplicate : TestChannel;

    [AppChannelName("Test_Duplicate")]
    private sealed class SecondDuplicate : TestChannel;

    /// <summary>A module whose class list fails to load part-way, as one with a missing dependency does.</summary>
    private sealed class BrokenModule(Type?[] loaded) : Assembly
    {
        /// <summary>
        /// The expected warning names the module by this text.
        /// </summary>
        public override string FullName => "Broken.Module";

        /// <summary>
        /// Throws as a real assembly does, with the classes that did load carried inside the
        /// exception.
        /// </summary>
        public override Type[] GetTypes() =>
            throw new ReflectionTypeLoadException(loaded, [new TypeLoadException("missing dependency")]);
    }
}
