/*
 * Guards the static service instances against leaking from one game scene host to the next in the
 * same process. Two hosts are built in turn, and after a run starts in the second, each listed
 * service must exist, be alive and belong to a scene of the second runtime.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class AppServicesTests
{
    [Fact]
    public void ASecondGameSceneInOneProcessHasItsOwnAppServices()
    {
        // Never used again; it is there to leave its instances in the static fields.
        _ = new GameSceneHost();
        var second = new GameSceneHost();
        second.StartRun();

        (string Name, Component? Service)[] services =
        {
            ("SoundManager", SoundManager.instance), ("TextMeshSpawner", TextMeshSpawner.instance),
            ("TrackingManager", TrackingManager.Instance), ("ReviewController", ReviewController.Instance),
            ("CameraScript", CameraScript.instance),
        };
        foreach (var (name, service) in services)
        {
            Assert.True(service is not null, $"{name} has no single instance.");
            Assert.False(service.IsDestroyed, $"{name} is a destroyed object.");
            Assert.True(InRuntime(second.Host.Runtime, service.GameObject), $"{name} belongs to the earlier app process.");
        }
    }

    static bool InRuntime(Runtime runtime, GameObject obj)
    {
        var scene = obj.Scene;
        if (scene is null) return false;
        // The persistent scene is checked separately from LoadedScenes, so services kept across
        // scene loads count too.
        if (scene == runtime.Scenes.Persistent) return true;
        foreach (var loaded in runtime.Scenes.LoadedScenes)
            if (loaded == scene) return true;
        return false;
    }
}
