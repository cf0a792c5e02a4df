/*
 * Runs a table of bad calls against the preferences, encryption and message bus helpers. The
 * single theory invokes a row's call and checks that the exception names the expected parameter.
 */
using Brevalon.Framework.Foundation;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Framework.Foundation;

/// <summary>The public edges of the foundation refuse bad arguments with an exception that names them.</summary>
public class FoundationGuardTests : GameTest
{
    /// <summary>
    /// A row holds a label, the call and the parameter name. The casts on null pick the overload
    /// under test, as a bare null could fit more than one. For the KeyText row the name is "value",
    /// the implicit parameter of a property setter.
    /// </summary>
    public static TheoryData<string, Action, string> Guards => new()
    {
        { "null text key", () => KorPrefs.GetInt((string)null!), "key" },
        { "null value key", () => KorPrefs.SetBool((object)null!, true), "key" },
        { "null text value", () => KorPrefs.SetString("k", null!), "value" },
        { "null enumeration value", () => KorPrefs.SetEnum("k", null!), "value" },
        { "not an enumeration type", () => KorPrefs.GetEnum("k", typeof(int), KhcPrefKeys.LevelInfo), "enumType" },
        { "null type to read", () => KorPrefs.DeserializeObject("{}", null!), "type" },
        { "null text to encrypt", () => KorEncryptUtil.EncryptString(null!), "value" },
        { "null text to decrypt", () => KorEncryptUtil.DecryptString(null!), "value" },
        { "null key text", () => KorEncryptUtil.KeyText = null!, "value" },
        { "null handler", () => KorMessageBus.OnEvent<KhcLevelEvents.OnEnd>().Subscribe((Action<KhcLevelEvents.OnEnd>)null!), "handler" },
        { "null observer", () => KorMessageBus.OnEvent<KhcLevelEvents.OnEnd>().Subscribe((IObserver<KhcLevelEvents.OnEnd>)null!), "observer" },
    };

    [Theory]
    [MemberData(nameof(Guards))]
    public void Bad_arguments_are_refused_by_name(string what, Action call, string parameter)
    {
        // Accepts subclasses too, so ArgumentNullException passes. The label appears in the
        // failure message to identify the row.
        var e = Assert.ThrowsAny<ArgumentException>(call);
        Assert.True(parameter == e.ParamName, $"{what}: {e.ParamName}");
    }
}
