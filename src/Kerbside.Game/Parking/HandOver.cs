using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;

namespace Kerbside.Game.Parking;

/// <summary>The steps the get-out sequences of the bays and the multi pads share.</summary>
internal static class HandOver
{
    /// <summary>Shows the next vehicle with its get-in zone and marker.</summary>
    public static void RevealNextVehicle(GameObject? next, bool showIcon)
    {
        if (next is null)
        {
            return;
        }
        next.SetActive(true);
        next.GetComponent<BoxCollider>()?.enabled = true;
        if (next.GetComponent<ParticleManager>()?.getInParticle is { } marker)
        {
            marker.SetActive(true);
            if (showIcon)
            {
                marker.GetComponent<MinimapIcon>()?.Show();
            }
        }
    }

    /// <summary>The character back on foot at the exit point, facing the world's forward axis, with map and controls.</summary>
    public static void PutCharacterDown(GameObject? character, Transform? player, Transform? exit, Minimap? map, MinimapCompass? compass, GameObject? controls)
    {
        character?.SetActive(true);
        if (player is not null)
        {
            if (exit is not null)
            {
                player.position = exit.position;
            }
            player.rotation = System.Numerics.Quaternion.Identity;
            map?.SetTarget(player.gameObject);
            compass?.SetReference(player);
        }
        controls?.SetActive(true);
    }
}
