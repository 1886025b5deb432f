/*
 * Boots the SDK from the shipped template, with the splash as scene 0 and an empty Loader as scene
 * 1. The constructor registers the template and loads the splash before Velto.InitialLoad, which
 * needs both. Each case then runs frames: one leaves the consent dialog unanswered and checks
 * where the start halts, the other accepts and follows it into the Loader.
 */
using Tugtown.Engine;
using Tugtown.Services;
using VeltoSDK;

namespace Tugtown.Tests.Sdk.Core;

/// <summary>The whole SDK start with the shipped template, as the app runs it.</summary>
public class SdkStartTests
{
    public SdkStartTests()
    {
        SdkWorld.Begin();
        Resources.Register(Velto.TemplateName, static () => VeltoTemplate.Build());
        SceneManager.SetBuildList([new SceneEntry(VeltoSplashScene.SceneName, VeltoSplashScene.Build), new SceneEntry("Loader", static _ => { })]);
        SceneManager.LoadScene(0);
        Velto.InitialLoad();
    }

    [Fact]
    public void The_first_start_stops_at_the_consent_dialog_over_the_splash_with_six_of_seven_modules_ready()
    {
        // Eight seconds is far more than the other six modules need, so what is seen afterwards is
        // a halt at the dialog and not a slow start.
        Frames.RunSeconds(8);
        Assert.Equal(VeltoSplashScene.SceneName, SceneManager.GetActiveScene().Name);
        Assert.True(GDPRMan.IsDialogOpen);
        Assert.Equal(6f / 7f, Velto.progress, 5);
        Assert.Equal(Velto.progress, VeltoSplash.Instance!.progressImage!.FillAmount, 5);
        Assert.Equal(VeltoTemplate.ChildNames, Velto.veltoGo!.Transform.Children.Select(c => c.GameObject.Name));
        Assert.False(Velto.IsReady);
    }

    [Fact]
    public void After_the_answer_the_loader_opens_and_the_services_were_started_in_template_order()
    {
        Frames.RunSeconds(1);
        GDPRMan.gdprCanvas!.proceedButton!.Press();
        Assert.True(Frames.RunUntil(() => SceneManager.GetActiveScene().Name == "Loader", 2));
        Assert.True(Velto.IsReady);

        var order = EventJournal.Entries.Select(e => e.Service + "." + e.Call).ToList();
        // Gives the position of the first such call, or -1 if it was not made. A call expected to
        // come later therefore fails its comparison when it is missing.
        int At(string call) => order.IndexOf(call);
        Assert.True(At("AdMediationService.OnSdkInitialized") > At("AdMediationService.InitializeSdk"));
        Assert.True(At("AttributionService.Start") > At("AdMediationService.OnSdkInitialized"));
        Assert.True(At("SocialService.ActivateApp") > At("AttributionService.Start"));
        Assert.True(At("ProductAnalyticsService.Initialize") > At("SocialService.ActivateApp"));
        Assert.Contains("AdMediationService.SetHasUserConsent", order);

        // the SDK object, its dialog and the services survive the load
        Frames.Step();
        Assert.True(Velto.veltoGo!.IsAlive);
        Assert.True(EngineObject.Exists(GDPRMan.gdprCanvas));
        Assert.True(EngineObject.Exists(ProductAnalyticsService.Settings));
    }
}
