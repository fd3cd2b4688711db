/*
 * Tests EventSystem.Invoke, which passes an argument struct to the handler filed under the
 * struct's type and an integer id. The first namespace holds the arguments and the handlers for
 * ids 0 to 4, along with two classes that must not be filed. InvokeTests registers the usable
 * classes in its constructor, and the tests then call by id. Handlers answer with a text or count
 * their calls, so a test can tell which one ran.
 */
using Novaro.Model.Tests.Invokes;

namespace Novaro.Model.Tests.Invokes
{
    public readonly struct Ask(string text)
    {
        public readonly string text = text;
    }

    public readonly struct Tell;

    /// <summary>
    /// None of the handlers takes this type, so a lookup already fails at the argument type, before
    /// the id matters.
    /// </summary>
    public readonly struct NeverAnswered;

    [Invoke]
    public sealed class AskDefault : AInvokeHandler<Ask, string>
    {
        public override string Handle(Ask args) => "default " + args.text;
    }

    [Invoke(1)]
    [Invoke(2)]
    public sealed class AskOneOrTwo : AInvokeHandler<Ask, string>
    {
        /// <summary>
        /// The hash code is not overridden, so it stands for the object's identity: two separate
        /// instances would almost surely answer with different texts.
        /// </summary>
        public override string Handle(Ask args) => "one or two " + GetHashCode();
    }

    [Invoke(3)]
    public sealed class AskFails : AInvokeHandler<Ask, string>
    {
        public override string Handle(Ask args) => throw new InvalidOperationException("handler failure " + args.text);
    }

    [Invoke(4)]
    public class TellHandler : AInvokeHandler<Tell>
    {
        /// <summary>
        /// Static, so it outlives a test. Each test that reads it sets it to zero first.
        /// </summary>
        public static int told;

        public override void Handle(Tell args) => told++;
    }

    /// <summary>Inherits its base's attribute only: made by the registry, filed under no id.</summary>
    public sealed class InheritsTell : TellHandler
    {
    }

    /// <summary>
    /// Carries the attribute without deriving from a handler base. It is left out of the
    /// InvokeTests constructor because registering it throws.
    /// </summary>
    [Invoke(9)]
    public sealed class NotAHandler
    {
    }
}

namespace Novaro.Model.Tests
{
    public sealed class InvokeTests : FrameworkTest
    {
        public InvokeTests() =>
            Register(typeof(AskDefault), typeof(AskOneOrTwo), typeof(AskFails), typeof(TellHandler), typeof(InheritsTell));

        [Fact]
        public void Invoke_reaches_the_handler_of_the_id_and_id_0_by_default()
        {
            // The call without an id and the one with 0 must reach the same handler, AskDefault,
            // whose attribute names no id.
            Assert.Equal("default x", EventSystem.Instance.Invoke<Ask, string>(new Ask("x")));
            Assert.Equal("default y", EventSystem.Instance.Invoke<Ask, string>(0, new Ask("y")));
            TellHandler.told = 0;
            EventSystem.Instance.Invoke(4, new Tell());
            Assert.Equal(1, TellHandler.told);
        }

        [Fact]
        public void One_handler_class_with_two_ids_is_one_instance_under_both()
        {
            // The default Ask carries a null text, which does no harm because this handler never
            // reads it.
            Assert.Equal(
                EventSystem.Instance.Invoke<Ask, string>(1, default),
                EventSystem.Instance.Invoke<Ask, string>(2, default));
        }

        [Fact]
        public void A_handler_failure_reaches_the_caller_unchanged()
        {
            // Both the exception type and the message are those thrown in AskFails, so Invoke may
            // not wrap the failure.
            var e = Assert.Throws<InvalidOperationException>(() => EventSystem.Instance.Invoke<Ask, string>(3, new Ask("z")));
            Assert.Equal("handler failure z", e.Message);
        }

        [Theory]
        [InlineData("no argument type, no result", "Invoke error1: 7 Novaro.Model.Tests.Invokes.NeverAnswered")]
        [InlineData("no id, no result", "Invoke error2: 7 Novaro.Model.Tests.Invokes.Ask")]
        [InlineData("wrong base, no result", "Invoke error3, not AInvokeHandler: 1 Novaro.Model.Tests.Invokes.Ask")]
        [InlineData("no argument type", "Invoke error4: 7 Novaro.Model.Tests.Invokes.NeverAnswered")]
        [InlineData("no id", "Invoke error5: 7 Novaro.Model.Tests.Invokes.Ask")]
        [InlineData("wrong base", "Invoke error6, not AInvokeHandler: 4 Novaro.Model.Tests.Invokes.Tell System.Int32 ")]
        public void Missing_or_mismatched_handlers_throw_the_fixed_texts(string situation, string message)
        {
            // The first three calls expect no result, the last three expect one, and each group
            // fails in turn on the argument type, the id and the handler's base class. Ask has
            // handlers for 0 to 3, so 7 is missing. Its handler under 1 returns a string, so a
            // call without a result does not fit; Tell's handler under 4 returns nothing, so
            // asking for an int does not fit either.
            Action call = situation switch
            {
                "no argument type, no result" => () => EventSystem.Instance.Invoke(7, new NeverAnswered()),
                "no id, no result" => () => EventSystem.Instance.Invoke(7, new Ask()),
                "wrong base, no result" => () => EventSystem.Instance.Invoke(1, new Ask()),
                "no argument type" => () => EventSystem.Instance.Invoke<NeverAnswered, int>(7, default),
                "no id" => () => EventSystem.Instance.Invoke<Ask, string>(7, default),
                _ => () => EventSystem.Instance.Invoke<Tell, int>(4, default),
            };
            var e = Assert.ThrowsAny<Exception>(call);
            Assert.Equal(message, e.Message);
            // ThrowsAny also accepts derived classes, so this line fixes the exact type.
            Assert.Equal(typeof(Exception), e.GetType());
        }

        [Fact]
        public void An_inherited_invoke_attribute_files_the_class_nowhere()
        {
            // Only TellHandler answers 4; InheritsTell would have made that a duplicate.
            TellHandler.told = 0;
            EventSystem.Instance.Invoke(4, new Tell());
            // Exactly one call is expected: a second filed handler would either fail the
            // registration or raise the count.
            Assert.Equal(1, TellHandler.told);
        }

        [Fact]
        public void A_class_filed_as_invoke_handler_that_is_not_one_fails_the_registration()
        {
            var e = Assert.ThrowsAny<Exception>(() => RegisterAs("Bad", typeof(NotAHandler)));
            Assert.Equal("type not is callback: NotAHandler", e.Message);
            // The handlers registered earlier still answer, so a failed registration must leave
            // the existing table as it was.
            Assert.Equal("default ok", EventSystem.Instance.Invoke<Ask, string>(new Ask("ok")));
        }
    }
}
