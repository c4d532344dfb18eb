namespace Zemba.Engine;

public enum BlendMode
{
    /// <summary>The source replaces the target.</summary>
    None,
    /// <summary>Source alpha over the target.</summary>
    Alpha,
    /// <summary>Target colour times source colour: darkens.</summary>
    Multiply,
    /// <summary>The smaller of source and target, per channel.</summary>
    Min,
}
