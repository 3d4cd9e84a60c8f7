using System.Globalization;
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.blocks;
using PedalBridge.Game.content;
using PedalBridge.Game.level;
using PedalBridge.Game.look;
using PedalBridge.Game.rider;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.replay;

/// <summary>
/// The ghost of the level's best run: a see-through bike and its pile that ride the recorded path a
/// lane beside the player, on the level's own game clock. It has no body and no collider and is
/// found by no tag, so the race never knows it is there. At the player's finish the HUD shows the
/// time against it ("−1.2 s" ahead, "+0.8 s" behind).
/// </summary>
public sealed class GhostRider : Component
{
    /// <summary>Sideways from the player's line, towards the race camera, so the two never hide each other.</summary>
    public static readonly Vector3 Beside = new(0, 0, 1.6f);

    public static readonly Color Tint = Palette.Ghost;

    private static readonly Color Ahead = new(110, 230, 140);
    private static readonly Color Behind = new(255, 130, 120);

    /// <summary>More blocks than any level lets a pile hold; a ghost shows no taller pile.</summary>
    public const int MaxPileShown = 400;

    public GhostTrack Track { get; set; } = null!;

    /// <summary>The HUD text that shows the gap at the finish.</summary>
    public TextLabel? GapLabel { get; set; }

    /// <summary>The player's time against the ghost's in seconds once the player has finished (negative: ahead).</summary>
    public double? Gap { get; private set; }

    private double openedAt;
    private Vector3 lane = Beside;
    private Color tint = Tint;
    private MeshRenderer pile = null!;
    private int pileShown = -1;

    /// <summary>A friend's ghost rides the far side of the player's line, in its own colour.</summary>
    public static readonly Vector3 FarSide = new(0, 0, -1.6f);

    public static readonly Color FriendTint = new(255, 214, 160, 110);

    /// <summary>Builds the ghost of the level's best run of <paramref name="track"/> in a race scene that has just opened.</summary>
    public static GhostRider Create(Scene scene, GhostTrack track) => Create(scene, track, "best", Beside, Tint, gapPanel: true);

    /// <summary>Builds a friend's ghost: labelled with <paramref name="name"/>, on the far side, without the HUD's gap (that is the player's own best).</summary>
    public static GhostRider CreateFriend(Scene scene, GhostTrack track, string name) => Create(scene, track, name, FarSide, FriendTint, gapPanel: false);

    private static GhostRider Create(Scene scene, GhostTrack track, string name, Vector3 lane, Color tint, bool gapPanel)
    {
        var go = scene.CreateObject(gapPanel ? "ghost" : "friend_ghost");
        if (gapPanel)
        {
            go.Tag = Tags.Ghost;
        }
        var model = Bikes.All[Math.Clamp(track.Info.Bike, 0, Bikes.All.Count - 1)];
        BikeFactory.AddModel(go, model);
        var body = go.GetComponent<MeshRenderer>()!;
        for (int i = 0; i < body.Parts.Count; i++)
        {
            var part = body.Parts[i];
            body.SetPart(i, part with { Color = Ghostly(part.Color, tint) });
        }
        var pileObject = scene.CreateObject("ghost_pile", go);
        pileObject.Transform.LocalPosition = new Vector3(0, 0, -1);
        var pile = pileObject.AddComponent(new MeshRenderer());
        // Room for the tallest pile the ghost will show, so the pile growing at a gate allocates nothing mid-race.
        int tallest = 0;
        foreach (var sample in track.Samples)
        {
            tallest = Math.Max(tallest, Math.Min(sample.Pile, MaxPileShown));
        }
        pile.EnsureCapacity(tallest);
        var label = scene.CreateObject("ghost_label", go);
        label.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        label.AddComponent(new WorldText { Text = name, Color = tint with { A = 200 }, FontSize = 30 });
        // Beside the player at the start the two labels would meet: the ghost's gives way to "player".
        var player = scene.FindObjectOfType<LevelInfo>()?.PlayerBike;
        var playerLabel = player?.Transform.Find("rank_label")?.GameObject.GetComponent<RiderLabel>();
        label.AddComponent(new RiderLabel { Rider = go.Transform, Height = 2.2f, YieldTo = playerLabel });

        TextLabel? gap = null;
        if (gapPanel)
        {
            // Over the end screen (and under the retry screen), above its title.
            var canvas = UiKit.Canvas(scene, "ghost_canvas", order: 25);
            var gapBox = UiKit.Box(canvas, "ghost_gap", UiKit.Top, new Vector2(0, 40), new Vector2(360, 120), Palette.UiDark);
            UiKit.Label(gapBox, "ghost_gap_caption", "AGAINST YOUR BEST", UiKit.Top, new Vector2(0, 10), 24, new Vector2(340, 30));
            gap = UiKit.Label(gapBox, "ghost_gap_time", "", UiKit.Top, new Vector2(0, 40), 60, new Vector2(340, 76));
            gapBox.GameObject.SetActive(false);
        }

        var rider = go.AddComponent(new GhostRider { Track = track, GapLabel = gap, lane = lane, tint = tint });
        rider.pile = pile;
        rider.Place();
        return rider;
    }

    /// <summary>The gap as the HUD shows it: a true minus sign when ahead, tenths of a second.</summary>
    public static string GapText(double seconds)
    {
        double tenths = Math.Round(seconds, 1, MidpointRounding.AwayFromZero);
        var digits = Math.Abs(tenths).ToString("0.0", CultureInfo.InvariantCulture);
        return (tenths < 0 ? "\u2212" : tenths > 0 ? "+" : "") + digits + " s";
    }

    /// <summary>Green ahead, red behind, and white for a gap that shows as 0.0: a tie is neither.</summary>
    public static Color GapColor(double seconds)
    {
        double tenths = Math.Round(seconds, 1, MidpointRounding.AwayFromZero);
        return tenths < 0 ? Ahead : tenths > 0 ? Behind : Color.White;
    }

    protected override void Awake() => openedAt = Clock.Time;

    protected override void Update()
    {
        if (Gap is null && GameLogic.level_succeded && !PlayerMovement.playerDied)
        {
            Gap = Clock.Time - openedAt - Track.Info.FinishTime;
            if (GapLabel is not null)
            {
                GapLabel.Text = GapText(Gap.Value);
                GapLabel.Color = GapColor(Gap.Value);
                GapLabel.GameObject.Transform.Parent!.GameObject.SetActive(true);
            }
        }
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var s = Track.At((float)(Clock.Time - openedAt));
        Transform.Position = s.Position + lane;
        Transform.Rotation = s.Rotation;
        int blocks = Math.Min(s.Pile, MaxPileShown);
        if (blocks != pileShown)
        {
            pileShown = blocks;
            pile.Clear();
            for (int i = 0; i < blocks; i++)
            {
                pile.Add(MeshKind.Box, tint, new Vector3(0, CubeManager.PileStep * i, 0), Blocks.Size);
            }
        }
    }

    private static Color Ghostly(Color c, Color tint) => new((byte)((c.R + 2 * tint.R) / 3), (byte)((c.G + 2 * tint.G) / 3), (byte)((c.B + 2 * tint.B) / 3), tint.A);
}
