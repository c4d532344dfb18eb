using System.Reflection;
using ZembaHybrid;

namespace Launcher.Tests.Operators;

/// <summary>
/// The downloaded game is compiled against these members: a field read through a property accessor (or the
/// reverse) fails when the game runs, so the kind, the type and the order are the contract.
/// </summary>
public sealed class OperatorMemberKindTests
{
    public static TheoryData<Type, string[]> PublicFields => new()
    {
        {
            typeof(HybridDataOperator),
            ["Finish:Boolean", "Success:Boolean", "Error:String", "FinishTime:Single", "RetryCount:Int32", "Timeout:Single", "Deadline:Single", "CheckInput:Boolean"]
        },
        { typeof(HybridDataCryptor), ["IsEncrypt:Boolean", "Source:Byte[]", "Result:Byte[]"] },
    };

    [Theory]
    [MemberData(nameof(PublicFields))]
    public void Outcome_members_are_public_instance_fields_in_declared_order(Type type, string[] expected)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name + ":" + f.FieldType.Name);
        Assert.Equal(expected, fields);
        foreach (var name in expected.Select(e => e.Split(':')[0]))
            Assert.Null(type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly));
    }
}
