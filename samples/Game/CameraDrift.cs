using Zemba.Engine;

namespace ZembaGame;

/// <summary>
/// Swings its camera slowly to and fro around a point it keeps looking at, as a garden viewed by someone strolling
/// past: a few degrees either way, once every forty seconds or so.
/// </summary>
public sealed class CameraDrift : Component
{
    private const float SwingDegrees = 14f;
    private const float SwingSeconds = 40f;
    private const float Distance = 8.4f;
    private const float Height = 4.4f;

    private float _startTime = float.NaN;

    public Vector3 Target { get; set; }

    protected override void OnUpdate() => Place();

    /// <summary>Puts the camera where it stands at the current time.</summary>
    public void Place()
    {
        if (float.IsNaN(_startTime))
            _startTime = Clock.Time;
        var angle = SwingDegrees * MathF.Sin((Clock.Time - _startTime) * MathF.Tau / SwingSeconds) * MathF.PI / 180f;
        var offset = new Vector3(MathF.Sin(angle) * Distance, Height, -MathF.Cos(angle) * Distance);
        Owner.Transform.Position = Target + offset;
        Owner.Transform.LookAt(Target);
    }
}
