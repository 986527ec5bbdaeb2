using System.Numerics;
using Kerbside.Engine.Characters;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;

namespace Kerbside.Game.Scenes;

/// <summary>
/// Builds a section's light: the light and atmosphere that the section carries (so that only
/// the active section's light is in the scene), the roof with its strip lights, and the lamp
/// posts. Nothing here runs per frame; what glows is the materials' emission.
/// </summary>
internal static class SectionLighting
{
    public const string LightingName = "Lighting";

    private static readonly Color PostColor = new(0.24f, 0.25f, 0.27f);
    private static readonly Color StripColor = new(0.9f, 0.94f, 1f);

    /// <summary>Adds the section's lighting to <paramref name="section"/> and says how it looks.</summary>
    public static LightingLook Build(Transform section, LevelSection level, SectionLinks links)
    {
        var look = LightingLook.For(level.Lighting);
        var go = new GameObject(LightingName);
        go.transform.SetParent(section, false);
        go.transform.rotation = look.SunRotation;
        var light = go.AddComponent<DirectionalLight>();
        light.color = look.SunColor;
        light.intensity = look.SunIntensity;
        light.ambient = look.Ambient;
        if (look.HasAtmosphere)
        {
            var air = go.AddComponent<Atmosphere>();
            air.sky = look.Sky is not null;
            if (look.Sky is { } sky)
            {
                air.skyColor = sky.Top;
                air.horizonColor = sky.Horizon;
            }
            air.fogColor = look.Fog;
            air.fogStart = look.FogRange.X;
            air.fogEnd = look.FogRange.Y;
        }
        if (level.Lighting.Roof is { } roof)
        {
            Roof(section, level.GroundSize, roof);
            var cameras = go.AddComponent<RoofCameras>();
            cameras.ceiling = roof.Height;
            cameras.follow = links.Character.GetComponent<CharacterController>()?.view?.GetComponent<FollowCamera>();
            cameras.chase = links.CamManager.GetComponent<ChaseCamera>();
        }
        for (var i = 0; i < level.Lighting.Lamps.Count; i++)
        {
            LampPost(section, level.Lighting.Lamps[i], look);
        }
        return look;
    }

    /// <summary>
    /// A ceiling over the ground with strip lights in rows. Both face down only, so a camera
    /// that rises above the roof (the top-down view, the minimap) looks into the car park.
    /// </summary>
    private static void Roof(Transform section, Vector2 ground, RoofEntry roof)
    {
        var root = new GameObject("Roof");
        root.transform.SetParent(section, false);
        var ceiling = Downward(root.transform, "Ceiling", new Vector3(0f, roof.Height, 0f), ground + new Vector2(4f, 4f));
        var r = MeshRenderer.Add(ceiling, PrimitiveKind.Plane, roof.Color, GameTextures.Concrete);
        r.material.textureScale = ground / 4f;
        r.castShadows = false;

        var across = Math.Max(1, (int)MathF.Floor(ground.X / roof.LightSpacing));
        var along = Math.Max(1, (int)MathF.Floor(ground.Y / roof.LightSpacing));
        for (var i = 0; i < across; i++)
        {
            for (var j = 0; j < along; j++)
            {
                var at = new Vector2(((i + 0.5f) * roof.LightSpacing) - (across * roof.LightSpacing / 2f), ((j + 0.5f) * roof.LightSpacing) - (along * roof.LightSpacing / 2f));
                var strip = Downward(root.transform, "StripLight", Ground.ToWorld(at, roof.Height - 0.03f), new Vector2(0.4f, 2f));
                var s = MeshRenderer.Add(strip, PrimitiveKind.Plane, Color.White);
                s.material.emission = StripColor;
                s.castShadows = false;
            }
        }
    }

    /// <summary>A pole, an arm along the heading and a head that burns when it is dark, with its pool of light below.</summary>
    private static void LampPost(Transform section, LampEntry lamp, LightingLook look)
    {
        var post = new GameObject("LampPost") { tag = GameplaySection.EnvironmentTag };
        post.transform.SetParent(section, false);
        post.transform.SetPositionAndRotation(lamp.Pose.World(), lamp.Pose.Rotation);
        const float reach = 1.2f;
        var size = LevelLighting.LampPostSize;
        post.AddComponent<MeshRenderer>().parts =
        [
            new ModelPart(PrimitiveKind.Cylinder, new Vector3(0f, lamp.Height / 2f, 0f), new Vector3(0.16f, lamp.Height, 0.16f), PostColor),
            new ModelPart(PrimitiveKind.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(size.X, 0.6f, size.Y), PostColor),
            new ModelPart(PrimitiveKind.Box, new Vector3(0f, lamp.Height - 0.05f, reach / 2f), new Vector3(0.1f, 0.1f, reach + 0.1f), PostColor),
            new ModelPart(PrimitiveKind.Box, new Vector3(0f, lamp.Height - 0.02f, reach), new Vector3(0.45f, 0.14f, 0.7f), PostColor),
        ];
        var box = post.AddComponent<BoxCollider>();
        box.size = new Vector3(size.X, lamp.Height, size.Y);
        box.center = new Vector3(0f, lamp.Height / 2f, 0f);

        var head = new GameObject("LampHead");
        head.transform.SetParent(post.transform, false);
        head.transform.localPosition = new Vector3(0f, lamp.Height - 0.1f, reach);
        head.transform.localScale = new Vector3(0.42f, 0.05f, 0.7f);
        var glow = MeshRenderer.Add(head, PrimitiveKind.Box, look.LightsOn ? Color.White : new Color(0.75f, 0.75f, 0.7f));
        glow.material.emission = look.LightsOn ? lamp.Color : Color.Black;
        glow.castShadows = false;
        if (look.LightsOn)
        {
            var under = lamp.Pose.Position + (Rotate(lamp.Pose.Heading) * reach);
            var across = lamp.Height * 1.2f;
            Pool(post.transform.parent!, under, new Vector2(across, across), lamp.Color, look.PoolStrength);
        }
    }

    /// <summary>
    /// A soft patch of light on the ground under a lamp: a see-through glow over what lies
    /// there, lighter towards the middle. Blending costs the software rasterizer a second pass
    /// over every pixel the pool covers, so pools are kept to lamp posts, and small (pools under
    /// the strip lights and ahead of every car's headlights cost a night street half its frame
    /// rate again).
    /// </summary>
    private static void Pool(Transform parent, Vector2 at, Vector2 size, Color color, float strength)
    {
        var go = new GameObject("LightPool");
        go.transform.SetParent(parent, false);
        go.transform.position = Ground.ToWorld(at, 0.07f);
        go.transform.localScale = new Vector3(size.X, 1f, size.Y);
        var r = MeshRenderer.Add(go, PrimitiveKind.Plane, color.WithAlpha(Math.Clamp(0.55f * strength, 0f, 1f)), GameTextures.Glow);
        r.material.emission = new Color(color.R * 0.5f * strength, color.G * 0.5f * strength, color.B * 0.5f * strength);
        r.castShadows = false;
    }

    /// <summary>A plane that faces the ground, seen from below only.</summary>
    private static GameObject Downward(Transform parent, string name, Vector3 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(at, Mathf.Euler(180f, 0f, 0f));
        go.transform.localScale = new Vector3(size.X, 1f, size.Y);
        return go;
    }

    private static Vector2 Rotate(float heading)
    {
        var rad = heading * Mathf.Deg2Rad;
        return new Vector2(MathF.Sin(rad), MathF.Cos(rad));
    }
}
