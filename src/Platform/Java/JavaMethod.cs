namespace Zemba.Platform.Java;

/// <summary>A static method or constructor of a Java class, with its signature.</summary>
internal sealed record JavaMethod(string ClassName, string Name, JavaType Returns, params JavaType[] Parameters)
{
    public string Signature => $"{Name}({string.Join(", ", Parameters)}) -> {Returns}";
}
