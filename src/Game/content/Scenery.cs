/*
 * Builds roadside props and distant backdrops out of scaled boxes, spheres and cylinders. Each
 * prop method adds a MeshRenderer to the object it is given and fills it with parts around y = 0
 * as ground level, while Backdrop adds to a renderer the caller already has. Variation comes from
 * remainders of the prop's number or the loop index, not from random draws, so the same input
 * gives the same shapes each time.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Game.content;

/// <summary>
/// Roadside scenery beyond the houses and trees, and the backdrops far behind the course. Sizes vary a
/// little with <c>number</c>, so a row of them does not look stamped.
/// </summary>
public static class Scenery
{
    public static readonly Color PineNeedles = Color.FromHex(0x1F6E43);
    public static readonly Color Stone = Color.FromHex(0x8C8C8C);
    public static readonly Color StoneDark = Color.FromHex(0x6B6B6B);
    public static readonly Color CactusGreen = Color.FromHex(0x4E8B3A);
    public static readonly Color TowerWall = Color.FromHex(0xB8C4CE);
    public static readonly Color TowerWindow = Color.FromHex(0x34495E);
    public static readonly Color Snow = Color.FromHex(0xF4F6F7);

    /// <summary>
    /// Multiplying by 37 and taking the remainder by 7 scatters neighbours over 0 to 6, which maps
    /// to 1 - spread up to 1 + spread. With spread 0.2, numbers 0, 1, 2 and 3 give 0.8, 0.93, 1.07
    /// and 1.2; the pattern repeats after seven. The range holds for numbers from zero up, since a
    /// negative one gives a negative remainder.
    /// </summary>
    private static float Vary(int number, float spread) => 1 + ((number * 37 % 7) - 3) / 3f * spread;

    public static void Pine(GameObject go, int number)
    {
        float s = Vary(number, 0.2f);
        var r = go.AddComponent(new MeshRenderer());
        Pad(r, new Vector3(3.5f, 0.2f, 3.5f));
        r.Add(MeshKind.Cylinder, Palette.Trunk, new Vector3(0, 1f * s, 0), new Vector3(0.45f, 2f * s, 0.45f));
        // Three tiers narrowing upwards read as a conifer from the race camera.
        for (int tier = 0; tier < 3; tier++)
        {
            float w = (3.2f - tier * 0.9f) * s;
            // Tiers are 1.5 s tall and 1.5 s apart, so they meet without gaps, from 1.55 s to 6.05
            // s; the trunk ends at 2 s, inside the lowest one.
            r.Add(MeshKind.Cylinder, PineNeedles, new Vector3(0, (2.3f + tier * 1.5f) * s, 0), new Vector3(w, 1.5f * s, w));
        }
    }

    public static void Rock(GameObject go, int number)
    {
        float s = Vary(number, 0.35f);
        var r = go.AddComponent(new MeshRenderer());
        // The centre is lower than half the height, so the rock's underside sinks below ground and
        // no pad is needed.
        r.Add(MeshKind.Sphere, Stone, new Vector3(0, 0.6f * s, 0), new Vector3(3.2f * s, 2.2f * s, 2.6f * s));
        r.Add(MeshKind.Sphere, StoneDark, new Vector3(1.4f * s, 0.4f * s, 0.6f), new Vector3(1.8f * s, 1.3f * s, 1.6f * s));
    }

    public static void Cactus(GameObject go, int number)
    {
        float s = Vary(number, 0.25f);
        var r = go.AddComponent(new MeshRenderer());
        r.Add(MeshKind.Cylinder, CactusGreen, new Vector3(0, 1.8f * s, 0), new Vector3(0.6f, 3.6f * s, 0.6f));
        r.Add(MeshKind.Sphere, CactusGreen, new Vector3(0, 3.6f * s, 0), new Vector3(0.6f, 0.6f, 0.6f));
        r.Add(MeshKind.Cylinder, CactusGreen, new Vector3(0.65f, 1.6f * s, 0), new Vector3(0.8f, 0.35f, 0.35f));
        // The arm's length is fixed while its height scales with s, so it meets its connector only
        // while s stays below about 1.29. At the largest s, 1.25, it starts at 2.15 and the
        // connector's top is at 2.175; a wider spread would detach it.
        r.Add(MeshKind.Cylinder, CactusGreen, new Vector3(0.95f, 2.2f * s, 0), new Vector3(0.35f, 1.2f, 0.35f));
        r.Add(MeshKind.Cylinder, CactusGreen, new Vector3(-0.6f, 2.3f * s, 0), new Vector3(0.7f, 0.3f, 0.3f));
        r.Add(MeshKind.Cylinder, CactusGreen, new Vector3(-0.85f, 2.8f * s, 0), new Vector3(0.3f, 1f, 0.3f));
    }

    /// <summary>A block of flats with rows of windows on the side that faces the road.</summary>
    public static void Tower(GameObject go, int number)
    {
        // Heights run from 12 to 28 in steps of 4: numbers 0 to 4 give 12, 24, 16, 28 and 20, then
        // repeat.
        float h = 12 + (number * 53 % 5) * 4;
        var r = go.AddComponent(new MeshRenderer());
        Pad(r, new Vector3(9, 0.2f, 9));
        r.Add(MeshKind.Box, TowerWall, new Vector3(0, h / 2, 0), new Vector3(7, h, 6));
        // Stopping short of h - 1 keeps the one-unit-high rows under the roof: a height of 12 gets
        // rows at 2, 4.5, 7 and 9.5.
        for (float y = 2; y < h - 1; y += 2.5f)
        {
            // The wall's face is at z = 3, so the strip stands 0.03 proud of it and the two
            // surfaces do not flicker.
            r.Add(MeshKind.Box, TowerWindow, new Vector3(0, y, 3.01f), new Vector3(6, 1f, 0.04f));
        }
        r.Add(MeshKind.Box, StoneDark, new Vector3(0, h + 0.2f, 0), new Vector3(7.3f, 0.4f, 6.3f));
    }

    /// <summary>The shapes of a backdrop, added to <paramref name="r"/> around its origin; <paramref name="near"/> and <paramref name="far"/> alternate.</summary>
    public static void Backdrop(MeshRenderer r, string kind, Color near, Color far)
    {
        // Kinds match by exact, case-sensitive text; an unknown or null kind falls to the default
        // hills instead of failing. In each case the index spreads shapes along x and a remainder
        // staggers them back along negative z.
        switch (kind)
        {
            case "mountains":
                for (int i = 0; i < 12; i++)
                {
                    float x = (i - 6) * 46 + (i % 3) * 11;
                    // Gives 70 to 142, the side of the box; turned on its edge about the origin,
                    // it rises about 0.71 h, so 49 to 100.
                    float h = 70 + (i * 37 % 5) * 18;
                    var colour = i % 2 == 0 ? near : far;
                    // A peak is a box standing on its edge; the snow cap is a smaller one on top.
                    var peak = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
                    r.Add(new MeshPart(MeshKind.Box, colour, new Vector3(x, 0, -(i % 3) * 25), new Vector3(h, h, 30), peak));
                    // The cap's tip reaches 0.712 h against the peak's 0.707 h, and the 0.5 step
                    // forward keeps their front faces from coinciding.
                    r.Add(new MeshPart(MeshKind.Box, Snow, new Vector3(x, h * 0.5f, -(i % 3) * 25 + 0.5f), new Vector3(h * 0.3f, h * 0.3f, 30), peak));
                }
                break;
            case "city":
                for (int i = 0; i < 26; i++)
                {
                    float x = (i - 13) * 22 + (i % 4) * 5;
                    float h = 30 + (i * 41 % 7) * 12;
                    float w = 14 + (i % 3) * 5;
                    r.Add(MeshKind.Box, i % 2 == 0 ? near : far, new Vector3(x, h / 2, -(i % 3) * 18), new Vector3(w, h, w));
                }
                break;
            case "dunes":
                for (int i = 0; i < 16; i++)
                {
                    float x = (i - 8) * 36 + (i % 3) * 12;
                    float size = 50 + (i * 29 % 5) * 9;
                    // Centred at y = 0, so only the upper half rises, 7.5 to 12.9 high; widths of
                    // 90 or more at steps near 36 merge into one ridge.
                    r.Add(MeshKind.Sphere, i % 2 == 0 ? near : far, new Vector3(x, 0, -(i % 3) * 16), new Vector3(size * 1.8f, size * 0.3f, size));
                }
                break;
            case "forest":
                for (int i = 0; i < 40; i++)
                {
                    float x = (i - 20) * 14 + (i % 3) * 4;
                    float h = 30 + (i * 31 % 5) * 6;
                    // Depth repeats every four and colour every two, so rows at 0 and -24 take
                    // near and those at -12 and -36 take far.
                    float z = -(i % 4) * 12;
                    var colour = i % 2 == 0 ? near : far;
                    r.Add(MeshKind.Cylinder, colour, new Vector3(x, h * 0.6f, z), new Vector3(12, h * 0.5f, 12));
                    // Starts at 0.775 h, below the lower tier's top at 0.85 h, so the two overlap
                    // at every height.
                    r.Add(MeshKind.Cylinder, colour, new Vector3(x, h * 0.95f, z), new Vector3(7, h * 0.35f, 7));
                }
                break;
            default:
                for (int i = 0; i < 14; i++)
                {
                    float x = (i - 7) * 38 + (i % 3) * 9;
                    float size = 34 + (i * 37 % 5) * 7;
                    r.Add(MeshKind.Sphere, i % 2 == 0 ? near : far, new Vector3(x, 0, -(i % 3) * 20), new Vector3(size * 1.4f, size * 0.55f, size));
                }
                break;
        }
    }

    /// <summary>
    /// Lowers the box by half its thickness so its top lies at y = 0, where the props stand.
    /// </summary>
    private static void Pad(MeshRenderer r, Vector3 size) => r.Add(MeshKind.Box, Palette.Grass, new Vector3(0, -size.Y / 2, 0), size);
}
