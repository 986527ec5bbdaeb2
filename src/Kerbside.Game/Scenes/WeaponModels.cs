using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Shop;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The store's weapon models, composed of primitives and named after their weapons, on a slowly
/// turning stand in front of the menu camera. Rifles and pistols take their proportions from
/// their figures (a longer range, a longer barrel; a bigger clip, a longer magazine).
/// </summary>
public static class WeaponModels
{
    /// <summary>Where the stand waits; the store screen moves it in front of the camera when it opens.</summary>
    public static readonly Vector3 StandPosition = new(0f, 1.85f, -4.5f);

    private static readonly Color Steel = new(0.32f, 0.34f, 0.38f);
    private static readonly Color Dark = new(0.12f, 0.12f, 0.14f);
    private static readonly Color Wood = new(0.45f, 0.28f, 0.14f);
    private static readonly Color Bright = new(0.78f, 0.8f, 0.84f);

    public sealed record Built(GameObject Stand, GameObject[] Rifles, GameObject[] Pistols, GameObject Pan, GameObject Knife, GameObject Mace);

    public static Built Build(Catalogues catalogues)
    {
        ArgumentNullException.ThrowIfNull(catalogues);
        var stand = new GameObject("WeaponStand");
        stand.transform.position = StandPosition;
        stand.transform.localScale = new Vector3(0.85f, 0.85f, 0.85f);
        stand.AddComponent<Turntable>().degreesPerSecond = 20f;
        var pedestal = new GameObject("Pedestal");
        pedestal.transform.SetParent(stand.transform, worldPositionStays: false);
        pedestal.transform.localPosition = new Vector3(0f, -0.62f, 0f);
        pedestal.transform.localScale = new Vector3(1.1f, 0.06f, 1.1f);
        MeshRenderer.Add(pedestal, PrimitiveKind.Cylinder, Bright);
        var records = new WeaponsStoreController();
        catalogues.Weapons.Fill(records);
        WeaponsStoreController.Weapons Record(string name) => records.AllWeapons.Last(w => w.WeaponName == name);

        // Rifles a little smaller, so the longest barrel clears the stats panel side-on.
        var rifles = catalogues.Weapons.NamesOf(WeaponCatalogue.Rifle).Select((n, i) => Model(stand, n, Rifle(Record(n), i), 0.75f)).ToArray();
        // Small pieces are shown larger, so each fills the stand about as well as a rifle.
        var pistols = catalogues.Weapons.NamesOf(WeaponCatalogue.Pistol).Select((n, i) => Model(stand, n, Pistol(Record(n), i), 1.7f, 0.05f)).ToArray();
        var built = new Built(stand, rifles, pistols, Model(stand, "Pan", Pan(), 1.3f), Model(stand, "Knife", Knife(), 1.6f), Model(stand, "Mace", Mace()));
        foreach (var model in rifles.Concat(pistols).Append(built.Pan).Append(built.Knife).Append(built.Mace))
        {
            model.SetActive(false);
        }
        stand.SetActive(false);
        return built;
    }

    private static GameObject Model(GameObject stand, string name, ModelPart[] parts, float scale = 1f, float lift = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(stand.transform, worldPositionStays: false);
        go.transform.localScale = new Vector3(scale, scale, scale);
        go.transform.localPosition = new Vector3(0f, lift, 0f);
        MeshRenderer.Add(go, PrimitiveKind.Box, Steel).parts = parts;
        return go;
    }

    private static ModelPart Box(float x, float y, float z, float w, float h, float d, Color c) =>
        new(PrimitiveKind.Box, new Vector3(x, y, z), new Vector3(w, h, d), c);

    private static ModelPart[] Rifle(WeaponsStoreController.Weapons w, int variant)
    {
        var barrel = 0.5f + (0.7f * Math.Clamp(w.RangeBar, 0f, 1f));
        var magazine = 0.15f + (0.3f * Math.Clamp(w.ClipSize, 0f, 1f));
        var body = variant % 2 == 0 ? Dark : Steel;
        var parts = new List<ModelPart>
        {
            Box(-0.75f, -0.02f, 0f, 0.45f, 0.2f, 0.1f, variant % 3 == 2 ? Wood : Dark), // stock
            Box(-0.2f, 0f, 0f, 0.7f, 0.2f, 0.13f, body),                                 // receiver
            Box(0.15f + (barrel / 2f), 0.03f, 0f, barrel, 0.06f, 0.06f, Steel),         // barrel
            Box(0.05f, -0.12f - (magazine / 2f), 0f, 0.12f, magazine, 0.08f, Dark),      // magazine
            Box(-0.35f, -0.18f, 0f, 0.09f, 0.2f, 0.08f, Dark),                           // grip
        };
        if (w.RangeBar >= 0.8f)
        {
            parts.Add(Box(-0.15f, 0.18f, 0f, 0.42f, 0.09f, 0.09f, Bright)); // scope
        }
        return Centred(parts);
    }

    /// <summary>
    /// The parts moved so that the piece's length is centred on the stand: a long barrel would
    /// otherwise swing out past the stand, across the arrow and into the stats panel.
    /// </summary>
    private static ModelPart[] Centred(List<ModelPart> parts)
    {
        var min = parts.Min(p => p.Offset.X - (p.Size.X / 2f));
        var max = parts.Max(p => p.Offset.X + (p.Size.X / 2f));
        var shift = new Vector3((min + max) / 2f, 0f, 0f);
        return parts.Select(p => p with { Offset = p.Offset - shift }).ToArray();
    }

    private static ModelPart[] Pistol(WeaponsStoreController.Weapons w, int variant)
    {
        var slide = 0.35f + (0.2f * Math.Clamp(w.RangeBar, 0f, 1f));
        var magazine = 0.05f + (0.25f * Math.Clamp(w.ClipSize, 0f, 1f));
        var parts = new List<ModelPart>
        {
            Box(0f, 0.06f, 0f, slide, 0.1f, 0.07f, variant == 0 ? Dark : Steel), // slide
            Box(-slide / 2f + 0.07f, -0.11f, 0f, 0.1f, 0.26f, 0.07f, Dark),      // grip
        };
        if (variant == 1)
        {
            parts.Add(new ModelPart(PrimitiveKind.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.16f, 0.16f, 0.12f), Steel)); // cylinder
        }
        parts.Add(Box(-slide / 2f + 0.07f, -0.24f - (magazine / 2f), 0f, 0.08f, magazine, 0.06f, Bright)); // magazine
        return parts.ToArray();
    }

    private static ModelPart[] Pan() =>
    [
        new(PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.55f, 0.06f, 0.55f), Dark),
        Box(0.5f, 0f, 0f, 0.5f, 0.05f, 0.07f, Wood),
    ];

    private static ModelPart[] Knife() =>
    [
        Box(0.18f, 0f, 0f, 0.46f, 0.09f, 0.02f, Bright),
        Box(-0.2f, 0f, 0f, 0.26f, 0.08f, 0.06f, Dark),
        Box(-0.06f, 0f, 0f, 0.03f, 0.16f, 0.07f, Steel),
    ];

    private static ModelPart[] Mace() =>
    [
        Box(0f, -0.2f, 0f, 0.06f, 0.7f, 0.06f, Wood),
        new(PrimitiveKind.Sphere, new Vector3(0f, 0.22f, 0f), new Vector3(0.26f, 0.26f, 0.26f), Steel),
        Box(0f, 0.22f, 0f, 0.38f, 0.05f, 0.05f, Bright),
        Box(0f, 0.22f, 0f, 0.05f, 0.38f, 0.05f, Bright),
        Box(0f, 0.22f, 0f, 0.05f, 0.05f, 0.38f, Bright),
    ];
}
