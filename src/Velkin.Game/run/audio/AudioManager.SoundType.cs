/*
 * Numbers the sound effects that callers pass to AudioManager.PlaySoundEffect and that SoundEffect
 * entries carry as their type. AudioManager finds an effect's slot by subtracting the lowest
 * number in its table, so the values matter as well as the names.
 */
using Velkin.Game.Run.Pickups;
namespace Velkin.Game.Run.Audio;

public partial class AudioManager
{
    /// <summary>Every sound effect of the game, by the number the sound table and callers share.</summary>
    public enum SoundType : byte
    {
        None = 0,
        UI_Button_Forward = 1,
        UI_Button_Back = 2,
        UI_Error = 3,
        UI_Click = 4,
        UI_Select = 5,
        UI_WooshIn = 6,
        UI_WooshOut = 7,
        UI_ToggleOn = 8,
        UI_ToggleOff = 9,
        /// <summary>
        /// The jump from 9 leaves empty slots in a table that spans both groups.
        /// </summary>
        Crash = 64,
        PlayerScream = 65,
        PlayerHurt = 66,
        SmallDustImpact = 67,
        CoinPickup = 68,
        DistantExplosion = 69,
        TreeHit = 70,
        ShieldPickup = 71,
        PressPedal = 72,
        ShortScream = 73,
        GrassHit = 74,
        ShieldPickupOff = 75,
        TimePickupOn = 76,
        TimePickupOff = 77,
        WaterSplash = 78,
        MissileLaunch = 79,
        MissilePickup = 80,
        PresentAwardSmall = 81,
        PresentAwardMedium = 82,
        PresentAwardLarge = 83,
        LMG = 84,
        ArmorHit = 85,
    }
}
