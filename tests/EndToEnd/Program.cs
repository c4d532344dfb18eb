namespace EndToEnd;

/// <summary>"EndToEnd.dll --scenario NAME" runs one scenario in this process and exits 0 when it held.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is not ["--scenario", var name])
        {
            Console.Error.WriteLine("Usage: EndToEnd --scenario NAME; scenarios: " + string.Join(", ", Scenarios.Names));
            return 2;
        }
        return Scenarios.Run(name);
    }
}
