using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Parking;

/// <summary>The steps the parking places share when they hand the player back on foot.</summary>
internal static class HandOver
{
    public const string NextVehicleLine = "Enable Next Parking Place And Vehicle";

    /// <summary>Makes the shared get-out button run this place's sequence, then hide itself; listeners of other places go.</summary>
    public static void BindGetOut(Button? getOut, Action onGetOut, Action disableGetOutButton)
    {
        if (getOut is null)
        {
            return;
        }
        getOut.onClick.RemoveAllListeners();
        getOut.onClick.AddListener(onGetOut);
        getOut.onClick.AddListener(disableGetOutButton);
    }

    public static void Show(Component? widget, bool shown) => widget?.gameObject.SetActive(shown);

    /// <summary>Brings out the next vehicle ready to be entered: its get-in zone and its marker.</summary>
    public static void RevealVehicle(GameObject? vehicle, bool showMarkerIcon)
    {
        if (vehicle is null)
        {
            return;
        }
        vehicle.SetActive(true);
        vehicle.GetComponent<BoxCollider>()?.enabled = true;
        var marker = vehicle.GetComponent<ParticleManager>()?.getInParticle;
        if (marker is null)
        {
            return;
        }
        marker.SetActive(true);
        if (showMarkerIcon)
        {
            marker.GetComponent<MinimapIcon>()?.Show();
        }
    }

    /// <summary>
    /// Puts the character down at the exit point facing the world's forward axis (the exit's own
    /// turn is not used), and turns the minimap, compass and controls back to walking.
    /// </summary>
    public static void PutCharacterDown(
        GameObject? character,
        Transform? characterTransform,
        Transform? exit,
        Minimap? map,
        MinimapCompass? compass,
        GameObject? walkingControls)
    {
        character?.SetActive(true);
        if (characterTransform is not null)
        {
            if (exit is not null)
            {
                characterTransform.position = exit.position;
            }
            characterTransform.rotation = System.Numerics.Quaternion.Identity;
            map?.SetTarget(characterTransform.gameObject);
            compass?.SetReference(characterTransform);
        }
        walkingControls?.SetActive(true);
    }

    /// <summary>Hides the place's own icon on the minimap.</summary>
    public static void HideOwnIcon(GameObject place) => place.GetComponent<MinimapIcon>()?.Hide();
}
