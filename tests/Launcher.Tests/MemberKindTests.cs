using System.Reflection;
using ZembaHybrid;

namespace Launcher.Tests;

/// <summary>
/// The downloaded game is compiled against these members: a field read through a property accessor (or the
/// reverse) fails when the game runs, so the kind, the type and the order are the contract.
/// </summary>
public sealed class MemberKindTests
{
    public static TheoryData<Type, string[]> PublicFields => new()
    {
        {
            typeof(HybridDataOperator),
            ["Finish:Boolean", "Success:Boolean", "Error:String", "FinishTime:Single", "RetryCount:Int32", "Timeout:Single", "Deadline:Single", "CheckInput:Boolean"]
        },
        { typeof(HybridDataCryptor), ["IsEncrypt:Boolean", "Source:Byte[]", "Result:Byte[]"] },
        { typeof(Multilanguage.LanguageData), ["aiHelpKey:String", "system:SystemLanguage", "text:String"] },
    };

    [Theory]
    [MemberData(nameof(PublicFields))]
    public void Members_the_game_reads_are_public_instance_fields_in_declared_order(Type type, string[] expected)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name + ":" + f.FieldType.Name);
        Assert.Equal(expected, fields);
        foreach (var name in expected.Select(e => e.Split(':')[0]))
            Assert.Null(type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly));
    }
}
