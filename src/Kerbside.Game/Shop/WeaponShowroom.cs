using Kerbside.Engine.Core;

namespace Kerbside.Game.Shop;

/// <summary>
/// While its screen is open, shows the weapon stand in front of the menu camera and hides the
/// menu's own showroom pieces (found by name the first time), and gives them back on leaving.
/// </summary>
public sealed class WeaponShowroom : Behaviour
{
    public GameObject? Stand;

    /// <summary>Names of the scene's objects that the stand replaces while the screen is open.</summary>
    public string[] HideWhileOpen = [];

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
    }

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
}
