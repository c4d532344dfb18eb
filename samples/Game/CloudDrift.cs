using Zemba.Engine;

namespace ZembaGame;

/// <summary>
/// Moves the renderer's cloud shadow slowly across the garden, from one side to the other and round again, as a
/// cloud blown by the wind. The renderer asset places and sizes it; this only moves it along the wind.
/// </summary>
public sealed class CloudDrift : Component
{
    private const float Speed = 0.25f;
    private const float Reach = 7f;

    private FakeCloudShadowFeature.FakeCloudShadowSetting? _cloud;
    private Vector3 _start;
    private float _startTime;

    protected override void OnStart()
    {
        _cloud = RenderPipeline.Asset.DefaultRenderer.Features.OfType<FakeCloudShadowFeature>().FirstOrDefault()?.fakeCloudShadowSetting;
        if (_cloud is not null)
            _start = _cloud.meshWorldPosition;
        _startTime = Clock.Time;
    }

    protected override void OnUpdate()
    {
        if (_cloud is null)
            return;
        // Starts over the middle of the garden, so the first look at it finds the cloud there.
        var travelled = ((Clock.Time - _startTime) * Speed + Reach) % (2 * Reach) - Reach;
        _cloud.meshWorldPosition = _start + new Vector3(travelled, 0, travelled * 0.3f);
    }
}
