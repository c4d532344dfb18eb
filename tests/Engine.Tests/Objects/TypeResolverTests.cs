/*
 * Checks how TypeResolver.Find turns a name into a type: types from code loaded later, malformed
 * names and overlong names. Names it can't resolve give null, not an exception.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Zemba.Engine.Tests.Objects;

[Collection("Engine")]
public sealed class TypeResolverTests
{
    public TypeResolverTests() => EngineRuntime.ResetForTests();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Name_that_missed_is_found_once_code_defining_it_is_loaded(bool registered)
    {
        // A fresh GUID keeps the name unknown to assemblies that earlier cases left loaded.
        var name = "Late" + Guid.NewGuid().ToString("N") + ".Thing";
        // This miss must not be remembered for good, or the look-up after loading would fail, with
        // or without Register.
        Assert.Null(TypeResolver.Find(name));

        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("LateCode" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.Run);
        var type = assembly.DefineDynamicModule("LateCode").DefineType(name, TypeAttributes.Public).CreateType();
        if (registered)
            TypeResolver.Register(assembly);

        Assert.Same(type, TypeResolver.Find(name));
    }

    [Theory]
    [InlineData("")]
    [InlineData(",Engine")]
    [InlineData("Zemba.Engine.UIButton,")]
    [InlineData(".,=")]
    [InlineData("[")]
    public void Name_without_a_type_or_an_assembly_part_finds_nothing(string name) => Assert.Null(TypeResolver.Find(name));

    [Fact]
    public void Name_past_the_length_cap_is_not_searched_even_when_spaces_pad_a_real_one()
    {
        Assert.Same(typeof(UIButton), TypeResolver.Find("Zemba.Engine.UIButton"));

        // The padding alone is as long as the cap, so the whole name exceeds it.
        Assert.Null(TypeResolver.Find("Zemba.Engine.UIButton" + new string(' ', TypeResolver.MaxNameLength)));
    }
}
