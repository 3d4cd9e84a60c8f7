using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Game.race;

/// <summary>
/// The live ranking, placed at the finish: every frame after all updates it measures each rider's
/// straight-line distance to its own position and reorders the riders, nearest first.
/// </summary>
public sealed class race_calculation : Component
{
    public List<Transform> bikes = [];

    /// <summary>The ranking; from start on the very same list as <see cref="bikes"/>, so sorting reorders the riders.</summary>
    public List<Transform> bikes_in_order = [];

    public List<float> distances_tofinsish_line = [];

    protected override void Start()
    {
        bikes_in_order = bikes;
        distances_tofinsish_line = new List<float>(bikes.Count);
        for (int i = 0; i < bikes.Count; i++)
        {
            distances_tofinsish_line.Add(0);
        }
    }

    protected override void LateUpdate()
    {
        calcul_dist();
        sorting();
    }

    public void calcul_dist()
    {
        var finish = Transform.Position;
        for (int i = 0; i < bikes.Count; i++)
        {
            // A rider flung to a position that is not a number is out of the race: last, rather than
            // stuck where it stood, since no distance compares as smaller than one that is not a number.
            float d = Vector3.Distance(finish, bikes[i].Position);
            distances_tofinsish_line[i] = float.IsNaN(d) ? float.PositiveInfinity : d;
        }
    }

    /// <summary>An exchange sort, ascending; each comparison is against the entry now at i, so equal distances may change order.</summary>
    public void sorting()
    {
        int n = bikes_in_order.Count;
        if (n < 2)
        {
            return;
        }
        var d = distances_tofinsish_line;
        for (int i = 0; i < n - 1; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                if (d[j] < d[i])
                {
                    (d[i], d[j]) = (d[j], d[i]);
                    (bikes_in_order[i], bikes_in_order[j]) = (bikes_in_order[j], bikes_in_order[i]);
                }
            }
        }
    }

    /// <summary>The place of the rider named <paramref name="nm"/>: the last matching entry wins; 1 when none matches.</summary>
    public int get_my_pos(string nm)
    {
        // The last rider of that name counts, so the search runs from the back and stops there.
        for (int i = bikes_in_order.Count - 1; i >= 0; i--)
        {
            if (bikes_in_order[i].GameObject.Name == nm)
            {
                return i + 1;
            }
        }
        return 1;
    }
}
