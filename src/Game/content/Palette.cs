/*
 * Holds the colours as static fields set once when the class is first used, so a scene builder
 * names a colour instead of repeating its hex value. The fields do not depend on one another, so
 * their order is free. Several names carry the same value, such as Tnt, Train and UiRed, yet stay
 * separate, so one can be retinted without touching the others. Props draws its models from here
 * and shares some entries between unlike things, so look for a colour's readers before changing
 * it.
 */
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Game.content;

/// <summary>The game's colours, in one place so the scenes agree.</summary>
public static class Palette
{
    /// <summary>
    /// The hex digits read as red, green, blue: 0x8FD3F4 is 143, 211, 244.
    /// </summary>
    public static readonly Color Sky = Color.FromHex(0x8FD3F4);
    public static readonly Color Fog = Color.FromHex(0xCFEAF7);
    public static readonly Color Road = Color.FromHex(0x5B6270);
    /// <summary>
    /// Also the pole of the course's flags in Props.
    /// </summary>
    public static readonly Color RoadEdge = Color.FromHex(0xF2F2F2);
    public static readonly Color Grass = Color.FromHex(0x6CC24A);
    public static readonly Color Cliff = Color.FromHex(0x9B7653);
    public static readonly Color Hill = Color.FromHex(0x58A65C);
    /// <summary>
    /// Hill with all three channels moved towards Fog, from 88, 166, 92 to 127, 191, 135, so it
    /// looks hazier.
    /// </summary>
    public static readonly Color HillFar = Color.FromHex(0x7FBF87);
    public static readonly Color Cloud = Color.FromHex(0xFFFFFF);
    public static readonly Color Water = Color.FromHex(0x2E86C1);
    public static readonly Color Block = Color.FromHex(0xF5B041);
    public static readonly Color BlockLaid = Color.FromHex(0xE67E22);
    public static readonly Color Coin = Color.FromHex(0xFFD700);
    public static readonly Color CoinRim = Color.FromHex(0xB8860B);
    public static readonly Color GatePlus = Color.FromHex(0x2ECC71);
    public static readonly Color GateMinus = Color.FromHex(0xE74C3C);
    public static readonly Color Finish = Color.FromHex(0xFFFFFF);
    public static readonly Color FinishDark = Color.FromHex(0x222222);
    public static readonly Color Rider = Color.FromHex(0x2C3E50);
    public static readonly Color Skin = Color.FromHex(0xF0C08A);
    public static readonly Color Tyre = Color.FromHex(0x1B1B1B);

    public static readonly Color Nitro = Color.FromHex(0x3FA9F5);
    public static readonly Color NitroBand = Color.FromHex(0xE8F4FF);

    public static readonly Color Tnt = Color.FromHex(0xC0392B);
    /// <summary>
    /// Also colours the crate's thin top cylinder and the parked truck's chassis, so a change here
    /// shows on both.
    /// </summary>
    public static readonly Color TntBand = Color.FromHex(0x2B2B2B);
    public static readonly Color TntLabel = Color.FromHex(0xF4D03F);
    public static readonly Color Wings = Color.FromHex(0xFDFEFE);
    public static readonly Color Halo = Color.FromHex(0xFFE066);
    public static readonly Color TruckCab = Color.FromHex(0x2874A6);
    public static readonly Color TruckBox = Color.FromHex(0xECF0F1);
    /// <summary>
    /// Shared by the truck's windows and the house's.
    /// </summary>
    public static readonly Color Glass = Color.FromHex(0xA9CCE3);
    public static readonly Color Wall = Color.FromHex(0xF5E6CA);
    public static readonly Color Roof = Color.FromHex(0xB03A2E);
    /// <summary>
    /// House doors use this too, not just trees.
    /// </summary>
    public static readonly Color Trunk = Color.FromHex(0x7E5109);
    public static readonly Color Leaves = Color.FromHex(0x3E9E4F);
    public static readonly Color Flag = Color.FromHex(0xF39C12);
    /// <summary>
    /// The field is readonly but its entries are not: writing to one would change it for later
    /// readers. Valid indices are 0 to 4, so a running number must be wrapped, as 7 % 5 gives 2,
    /// the yellow.
    /// </summary>
    public static readonly Color[] Shirts = [Color.FromHex(0xE74C3C), Color.FromHex(0x3498DB), Color.FromHex(0xF1C40F), Color.FromHex(0x9B59B6), Color.FromHex(0x1ABC9C)];
    /// <summary>
    /// As long as BotShirts, so one index from 0 to 4 fits both; keep the lengths equal when adding
    /// a colour.
    /// </summary>
    public static readonly Color[] BotFrames = [Color.FromHex(0xF39C12), Color.FromHex(0x16A085), Color.FromHex(0x7F8C8D), Color.FromHex(0xD35400), Color.FromHex(0x2980B9)];
    public static readonly Color[] BotShirts = [Color.FromHex(0x9B59B6), Color.FromHex(0xE91E63), Color.FromHex(0x1ABC9C), Color.FromHex(0x34495E), Color.FromHex(0xF4D03F)];
    public static readonly Color Train = Color.FromHex(0xC0392B);
    public static readonly Color TrainCar = Color.FromHex(0x2E4053);
    public static readonly Color TrainWindow = Color.FromHex(0xAED6F1);
    public static readonly Color Rail = Color.FromHex(0x7B7D7D);
    public static readonly Color Sleeper = Color.FromHex(0x6E4B2A);

    /// <summary>The bots' own crossings: a violet no road, ramp or block wears.</summary>
    public static readonly Color BotLane = Color.FromHex(0xA23BE0);

    /// <summary>
    /// Darker than Road (58, 63, 74 against 91, 98, 112), which sets it apart from the ordinary
    /// surface.
    /// </summary>
    public static readonly Color BotLaneDeck = Color.FromHex(0x3A3F4A);
    public static readonly Color Plane = Color.FromHex(0xECF0F1);
    public static readonly Color PlaneTrim = Color.FromHex(0xE74C3C);
    public static readonly Color AlarmPost = Color.FromHex(0xF2F2F2);
    public static readonly Color AlarmLight = Color.FromHex(0xFF2A1A);
    public static readonly Color Blimp = Color.FromHex(0xD5DBDB);

    public static readonly Color Ui = Color.FromHex(0xFFC428);
    /// <summary>
    /// The second argument is the opacity out of 255: 210 is about 82 %, so what lies behind shows
    /// faintly.
    /// </summary>
    public static readonly Color UiDark = Color.FromHex(0x1E2A38, 210);
    public static readonly Color UiText = Color.White;

    /// <summary>The see-through blue of the ghost rider, and of what offers a race against it.</summary>
    public static readonly Color Ghost = new(190, 225, 255, 110);
    public static readonly Color UiGreen = Color.FromHex(0x27AE60);
    public static readonly Color UiRed = Color.FromHex(0xC0392B);

    /// <summary>Coins leaving the balance: bright enough to read over any screen.</summary>
    public static readonly Color UiSpent = Color.FromHex(0xFF6F61);
}
