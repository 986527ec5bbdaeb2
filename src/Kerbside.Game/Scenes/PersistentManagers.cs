using Kerbside.Engine.Core;
using Kerbside.Game.Ads;
using Kerbside.Game.Audio;
using Kerbside.Game.Content;
using Kerbside.Game.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Shop;

namespace Kerbside.Game.Scenes;

/// <summary>
/// Places the nine persistent managers in the scene being built, each on an object of its
/// own named after its class (a copy destroys its whole object, so sharing one would take
/// another manager's first instance with it). Scenes loaded again get copies that remove themselves.
/// </summary>
public static class PersistentManagers
{
    public static readonly IReadOnlyList<Type> Types =
    [
        typeof(MissionManager),
        typeof(SoundController),
        typeof(StoreManager),
        typeof(WeaponsStoreController),
        typeof(UltimatePluginManager),
        typeof(Korvo_MobileAds),
        typeof(Tessar_MobileAds),
        typeof(CustomAdsController),
        typeof(FPSDisplay),
    ];

    /// <summary>Creates the nine manager objects, with their editor data from the catalogues.</summary>
    public static void Place(Catalogues catalogues)
    {
        ArgumentNullException.ThrowIfNull(catalogues);
        foreach (var type in Types)
        {
            // Filled before it becomes active, so its creation step sees its data even in a live scene.
            var go = new GameObject(type.Name);
            go.SetActive(false);
            var component = go.AddComponent(type);
            switch (component)
            {
                case MissionManager missions:
                    missions.TotalMissions = catalogues.Missions.CreateMissions();
                    break;
                case SoundController sound:
                    sound.UseStockClips();
                    break;
                case WeaponsStoreController weapons:
                    catalogues.Weapons.Fill(weapons);
                    break;
                case CustomAdsController houseAds:
                    HouseAds.Fill(houseAds);
                    break;
            }
            go.SetActive(true);
        }
    }
}
