using System.Numerics;
using Kerbside.Desktop.Platform;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// A small scene for the window test: a red box on a lit floor under a camera, and a button.
/// Run as "dotnet Kerbside.Desktop.Tests.dll window-scene OUT.png"; it saves a screenshot
/// after a few frames and exits.
/// </summary>
internal static class WindowScene
{
    public const string SceneName = "WindowTest";

    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] != "window-scene")
        {
            Console.Error.WriteLine("usage: Kerbside.Desktop.Tests window-scene OUT.png");
            return 2;
        }
        Log.AddSink(new ConsoleLogSink());
        using var app = new WindowApp(new WindowOptions { ScreenshotFile = args[1], ScreenshotFrame = 20, VSync = false });
        app.Open();
        using var host = Host.Start(rt =>
        {
            app.Install(rt);
            rt.Scenes.Register(SceneName, Build);
        }, SceneName);
        Log.AddSink(new ConsoleLogSink());
        app.Run(host);
        return 0;
    }

    public static void Build(SceneBuild build) => build.Step(BuildWorld);

    private static void BuildWorld()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 3f, -6f);
        cam.transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var light = new GameObject("Sun").AddComponent<DirectionalLight>();
        light.transform.rotation = Mathf.Euler(50f, 30f, 0f);

        var floor = new GameObject("Floor");
        floor.transform.localScale = new Vector3(20f, 1f, 20f);
        MeshRenderer.Add(floor, PrimitiveKind.Plane, new Color(0.7f, 0.7f, 0.7f), TextureId.Concrete).material.textureScale = new Vector2(4f, 4f);

        var box = new GameObject("Box");
        box.transform.position = new Vector3(0f, 0.5f, 0f);
        box.transform.rotation = Mathf.Yaw(30f);
        MeshRenderer.Add(box, PrimitiveKind.Box, new Color(0.9f, 0.1f, 0.08f));

        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(2f, 0.5f, 1f);
        MeshRenderer.Add(ball, PrimitiveKind.Sphere, new Color(0.2f, 0.4f, 0.9f));

        var pole = new GameObject("Pole");
        pole.transform.position = new Vector3(-2f, 1f, 1f);
        pole.transform.localScale = new Vector3(0.5f, 2f, 0.5f);
        MeshRenderer.Add(pole, PrimitiveKind.Cylinder, new Color(0.2f, 0.8f, 0.3f));

        var pill = new GameObject("Pill");
        pill.transform.position = new Vector3(-1f, 0.5f, -2f);
        MeshRenderer.Add(pill, PrimitiveKind.Capsule, new Color(0.9f, 0.8f, 0.2f));

        var right = new GameObject("RightMarker");
        right.transform.position = new Vector3(3f, 0.25f, -2f);
        right.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        MeshRenderer.Add(right, PrimitiveKind.Box, Color.White);
    }
}
