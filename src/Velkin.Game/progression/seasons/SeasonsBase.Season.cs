/*
 * Turns a date window into four callbacks. A caller polls shouldActivate and calls Activate or
 * Deactivate to match, as often as it likes, since the flags and the marker stored in PlayerPrefs
 * under the season's name filter out repeats. The active flag covers this process and drives
 * set-up and teardown; the marker outlasts the process and drives start and end, whose completion
 * may come later through the callback they receive.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Velkin.Game.Progression;

public static partial class SeasonsBase
{
    /// <summary>
    /// One dated season: a window in local time (both ends excluded), a start and an end action run once per
    /// device behind a saved-preference marker, and a set-up and teardown run per process.
    /// </summary>
    public sealed class Season
    {
        public readonly Action<Action> startSeason;
        public readonly Action<Action> endSeason;
        public readonly Action onSetup;
        public readonly Action onTeardown;
        public bool activating;
        public bool deactivating;

        public Season(string name, DateTime startTime, DateTime endTime, bool hasPresents, Action<Action>? startSeason, Action<Action>? endSeason, Action? setup, Action? teardown)
        {
            this.name = name;
            this.startTime = startTime;
            this.endTime = endTime;
            this.hasPresents = hasPresents;
            this.startSeason = startSeason ?? (static done => done());
            this.endSeason = endSeason ?? (static done => done());
            onSetup = setup ?? (static () => { });
            onTeardown = teardown ?? (static () => { });
            identifier = IdentifierOf(name);
        }

        public string name { get; }
        public DateTime startTime { get; }
        public DateTime endTime { get; }
        public bool hasPresents { get; }
        public bool active { get; private set; }

        /// <summary>Stable across devices and launches: the first 8 bytes of the name's MD5, little-endian.</summary>
        public long identifier { get; }

        public bool shouldActivate
        {
            get
            {
                DateTime now = LocalNow();
                return now > startTime && now < endTime;
            }
        }

        public void Activate()
        {
            bool wasActive = active;
            active = true;
            if (!wasActive) onSetup();
            if (activating || PlayerPrefs.HasKey(name)) return;
            // Raised before the call because the action may complete synchronously; raised
            // afterwards, it would stay true and block later starts.
            activating = true;
            startSeason(() =>
            {
                activating = false;
                PlayerPrefs.SetInt(name, 1);
            });
        }

        public void Deactivate()
        {
            bool wasActive = active;
            active = false;
            // Tests the marker and not wasActive, so a season that closed while the game was not
            // running still gets its end action on a later launch.
            if (!deactivating && PlayerPrefs.HasKey(name))
            {
                deactivating = true;
                endSeason(() =>
                {
                    deactivating = false;
                    PlayerPrefs.DeleteKey(name);
                });
            }
            if (wasActive) onTeardown();
        }

        internal void ResetState() => active = activating = deactivating = false;

        public static long IdentifierOf(string name)
        {
            Span<byte> digest = stackalloc byte[16];
            MD5.HashData(Encoding.UTF8.GetBytes(name), digest);
            // Takes 8 of the 16 digest bytes, so the result may be negative. string.GetHashCode
            // would not do here, as it varies between processes.
            return BinaryPrimitives.ReadInt64LittleEndian(digest);
        }
    }
}
