/// <summary>Ad-network attribution hooks of another platform; nothing to do here.</summary>
public static class SkAdNetworkBinding
{
    public static void SkAdNetworkUpdateConversionValue(int conversionValue) { }

    public static void SkAdNetworkRegisterAppForNetworkAttribution() { }
}
