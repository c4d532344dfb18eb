/*
 * Checks that RequireComponent adds the missing component before the new one wakes, and that a
 * second component with the same need reuses it.
 */
namespace Zemba.Engine.Tests.Objects;

[Collection("Engine")]
public sealed class RequireComponentTests
{
    public RequireComponentTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Required_component_is_added_once_before_the_one_that_needs_it_wakes()
    {
        var owner = new SceneObject("Eye");
        var needy = owner.AddComponent<NeedsCamera>();
        owner.AddComponent<AlsoNeedsCamera>();

        Assert.True(needy.SawCamera);
        Assert.Single(owner.GetComponents<Camera>());
    }

    [RequireComponent(typeof(Camera))]
    private sealed class NeedsCamera : Component
    {
        public bool SawCamera { get; private set; }

        /// <summary>
        /// Looks during wake, so a camera added any later would leave SawCamera false.
        /// </summary>
        protected override void OnWake() => SawCamera = GetComponent<Camera>() is not null;
    }

    [RequireComponent(typeof(Camera))]
    private sealed class AlsoNeedsCamera : Component;
}
