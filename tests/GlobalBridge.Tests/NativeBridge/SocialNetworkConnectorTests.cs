/*
 * Checks SocialNetworkConnector.FBInitAndActivateApp against a recording fake of the social SDK.
 * The constructor resets the engine and installs the fakes; each test then sets the fake's state,
 * makes the call and compares the order of names in the call log.
 */
using Zemba.Engine;
using Zemba.Platform.Sdk.Testing;

namespace Zemba.GlobalBridge.Tests.NativeBridge;

[Collection("Engine")]
public sealed class SocialNetworkConnectorTests
{
    private readonly SdkFakes _sdks;

    public SocialNetworkConnectorTests()
    {
        EngineRuntime.ResetForTests();
        _sdks = SdkFakes.Install();
    }

    [Theory]
    [InlineData(true, true, new[] { "socialNetwork.ActivateApp" })]
    [InlineData(false, true, new[] { "socialNetwork.Init", "socialNetwork.ActivateApp" })]
    [InlineData(false, false, new[] { "socialNetwork.Init", "socialNetwork.ActivateApp" })]
    public void Start_initialises_only_an_uninitialised_sdk_and_activates_the_app_whatever_the_outcome(bool initialised, bool initSucceeds, string[] calls)
    {
        _sdks.SocialNetwork.IsInitialized = initialised;
        _sdks.SocialNetwork.InitSucceeds = initSucceeds;

        SocialNetworkConnector.FBInitAndActivateApp();

        Assert.Equal(calls, _sdks.Log.Names);
        Assert.Equal(initSucceeds, _sdks.SocialNetwork.IsInitialized);
    }

    [Fact]
    public void Activation_waits_for_the_initialisation_to_complete()
    {
        // With HoldInit set the fake records Init but completes it only at CompleteInit, so
        // activation has to hang on the completion and not simply follow the call.
        _sdks.SocialNetwork.HoldInit = true;

        SocialNetworkConnector.FBInitAndActivateApp();
        Assert.Equal(["socialNetwork.Init"], _sdks.Log.Names);

        _sdks.SocialNetwork.CompleteInit();
        Assert.Equal(["socialNetwork.Init", "socialNetwork.ActivateApp"], _sdks.Log.Names);
    }
}
