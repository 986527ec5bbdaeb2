using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game.Autopilot;
using Kerbside.Game.Core;

namespace Kerbside.Game.Tests.Autopilot;

/// <summary>
/// The autopilot's presses and the ad layer's release share the turn after input; what the
/// game hears must not depend on which of the two systems the run happened to create first.
/// </summary>
[Collection("run")]
public class SystemOrderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_interstitial_on_screen_swallows_the_autopilots_press_whichever_system_came_first(bool autopilotFirst)
    {
        using var host = Host.Start(rt =>
        {
            rt.SetService(new AdSettings { LoadDelay = 0, CloseDelay = 1, Seed = 1 });
            UiModule.Install(rt);
        });
        var rt = host.Runtime;
        if (autopilotFirst)
        {
            rt.GetSystem<AutopilotInput>();
        }
        else
        {
            Assert.False(AdScreen.Instance.IsShowing);
        }
        var network = AdServices.CachingNetwork;
        network.CacheInterstitial(AdLocation.Default);
        Assert.True(host.StepUntil(() => network.HasInterstitial(AdLocation.Default), 10));
        var input = rt.GetSystem<AutopilotInput>();
        input.Press(GameActions.Submit);
        host.Step();
        Assert.True(rt.Input.GetActionDown(GameActions.Submit)); // heard without an ad

        network.ShowInterstitial(AdLocation.Default);
        host.Step();
        Assert.True(AdScreen.Instance.IsShowing);
        input.Press(GameActions.Submit);
        host.Step();
        Assert.False(rt.Input.GetActionDown(GameActions.Submit));
    }
}
