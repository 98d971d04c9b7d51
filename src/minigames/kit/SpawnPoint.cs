/*
 * Tracks two separate reasons a point can be taken, a reservation and something standing on it,
 * and answers whether a given index may use it.
 */
using System.Globalization;
using Marquee.Platform;

namespace Marquee.MiniGames.Kit;

/// <summary>One spawn point of an <see cref="ItemSpawner"/>: free (-1) or reserved for one index, and whether something stands on it.</summary>
public class SpawnPoint : Component
{
    public int ReserveID = -1;
    public bool IsReserved;
    public bool CollidingWithGO;

    /// <summary>
    /// A point reserved for 2 is open to 2 but not to 3; while something stands on it, it is open
    /// to neither.
    /// </summary>
    public bool IsAvailableForID(int id) => (!IsReserved || ReserveID == id) && !CollidingWithGO;

    public void SetReserveID(int id)
    {
        // A reservation is never overwritten, not even by the same index; UnReserveID has to come
        // first.
        if (IsReserved)
        {
            Log.Warning("Cannot reserve SpawnPoint. Is already reserved. Reserved to index: " + ReserveID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        ReserveID = id;
        IsReserved = true;
    }

    public void UnReserveID()
    {
        if (!IsReserved)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Tried to unreserve spawnpoint {0} but it was not reserved.", Object.Name));
            return;
        }

        ReserveID = -1;
        IsReserved = false;
    }

    public void SetIsColliding(bool colliding) => CollidingWithGO = colliding;
}
