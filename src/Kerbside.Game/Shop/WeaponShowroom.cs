using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Shop;

/// <summary>
/// While its screen is open, shows the weapon stand in front of the menu camera (wherever the
/// camera stands) and hides the menu's own showroom pieces (found by name the first time),
/// and gives them back on leaving.
/// </summary>
public sealed class WeaponShowroom : Behaviour
{
    public GameObject? Stand;

    /// <summary>Names of the scene's objects that the stand replaces while the screen is open.</summary>
    public string[] HideWhileOpen = [];

    /// <summary>How far in front of the camera the stand stands, and how far above its line of sight.</summary>
    public float Distance = 3.2f;
    public float Lift = 0.2f;

    private readonly List<GameObject> hidden = new();
    private bool resolved;

    protected override void OnEnable()
    {
        if (!resolved)
        {
            resolved = true;
            foreach (var name in HideWhileOpen)
            {
                if (GameObject.Find(name) is { } go)
                {
                    hidden.Add(go);
                }
            }
        }
        foreach (var go in hidden)
        {
            if (IsAlive(go))
            {
                go.SetActive(false);
            }
        }
        Stand?.SetActive(true);
        PlaceStand();
    }

    protected override void LateUpdate() => PlaceStand();

    protected override void OnDisable()
    {
        Stand?.SetActive(false);
        foreach (var go in hidden)
        {
            if (IsAlive(go))
            {
                go.SetActive(true);
            }
        }
    }

    private void PlaceStand()
    {
        if (Stand is not null && Camera.main is { } camera)
        {
            var eye = camera.transform;
            Stand.transform.position = eye.position + (eye.forward * Distance) + (Vector3.UnitY * Lift);
        }
    }
}
