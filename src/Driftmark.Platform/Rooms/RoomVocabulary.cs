using System.Collections.Immutable;

namespace Driftmark.Platform.Rooms;

/// <summary>A property a room or a player carries, and the kind of value it holds.</summary>
public sealed record RoomPropertyWord(string Name, RoomValueKind Kind);

/// <summary>An event code, what it is for, the kind of its content, and whether only the room's master may raise it.</summary>
public sealed record RoomEventWord(byte Code, string Meaning, RoomValueKind Content, bool MasterOnly);

/// <summary>A networked vessel's remote call and the kinds of its arguments, in order.</summary>
public sealed record RoomCallWord(string Name, ImmutableArray<RoomValueKind> Arguments);

/// <summary>
/// The words the game and the room service share, written once: the game version, the player and room properties,
/// the event codes, the team codes, the kill record's "no killer" and the vessel's remote calls. The game's own names
/// for them are aliases of these; the service's rules (what it accepts of each) are checked against the tables here.
/// Changing a word changes what peers and servers of this version speak.
/// </summary>
public static class RoomVocabulary
{
    /// <summary>The game version a client connects with; the server keeps a lobby per version.</summary>
    public const string GameVersion = "1050";

    // ---------------- player properties ----------------

    /// <summary>The player's level scene has loaded.</summary>
    public const string LevelLoadedProperty = "isLevelLoaded";

    public const string GameVersionProperty = "gameVersion";

    /// <summary>The player's side, one of the team codes.</summary>
    public const string TeamProperty = "team";

    /// <summary>The vessels the player sank in this battle; the server raises it.</summary>
    public const string ScoreProperty = "score";

    // ---------------- room properties, listed in the lobby ----------------

    public const string TierProperty = "t";
    public const string AreaProperty = "a";

    // ---------------- event codes ----------------

    public const byte EventSpawnAssignment = 0;
    public const byte EventMatchResult = 1;
    public const byte EventOilWellControl = 2;
    public const byte EventOilWellNotice = 3;
    public const byte EventKill = 4;

    /// <summary>The kill record's killer byte when nobody can be named.</summary>
    public const byte NoKiller = 255;

    // ---------------- team codes ----------------

    public const byte TeamNone = 0;
    public const byte TeamRed = 1;
    public const byte TeamBlue = 2;

    // ---------------- the vessel's remote calls ----------------

    public const string UpdateHealthCall = "Rpc_UpdatePlayerVesselHealth";
    public const string FireDeckGunCall = "Rpc_FireDeckGunAtTargetPosition";
    public const string LaunchDepthChargeCall = "Rpc_LaunchDepthChargeAtPoint";
    public const string LaunchTorpedoCall = "Rpc_LaunchTorpedoAtPosition";

    // ---------------- the tables ----------------

    public static readonly ImmutableArray<RoomPropertyWord> PlayerProperties =
    [
        new(LevelLoadedProperty, RoomValueKind.Bool),
        new(GameVersionProperty, RoomValueKind.String),
        new(TeamProperty, RoomValueKind.Byte),
        new(ScoreProperty, RoomValueKind.Int),
    ];

    public static readonly ImmutableArray<RoomPropertyWord> RoomListProperties =
    [
        new(TierProperty, RoomValueKind.Int),
        new(AreaProperty, RoomValueKind.Int),
    ];

    public static readonly ImmutableArray<RoomEventWord> Events =
    [
        new(EventSpawnAssignment, "spawn slots and teams: the actors, then their slots", RoomValueKind.Bytes, MasterOnly: true),
        new(EventMatchResult, "match result: ±1 fleet sunk, ±2 oil-well control", RoomValueKind.Int, MasterOnly: true),
        new(EventOilWellControl, "oil-well control value, −1 to 1", RoomValueKind.Float, MasterOnly: true),
        new(EventOilWellNotice, "oil-well notice: ±1 taken, ±2 lost", RoomValueKind.Int, MasterOnly: true),
        new(EventKill, "kill record: killer, victim, weapon", RoomValueKind.Bytes, MasterOnly: false),
    ];

    public static readonly ImmutableArray<byte> Teams = [TeamNone, TeamRed, TeamBlue];

    public static readonly ImmutableArray<RoomCallWord> Calls =
    [
        new(UpdateHealthCall, [RoomValueKind.Float]),
        new(FireDeckGunCall, [RoomValueKind.Vector3, RoomValueKind.Vector3, RoomValueKind.Vector3, RoomValueKind.Double]),
        new(LaunchDepthChargeCall, [RoomValueKind.Vector3, RoomValueKind.Quaternion, RoomValueKind.Vector3, RoomValueKind.Double]),
        new(LaunchTorpedoCall, [RoomValueKind.Bool, RoomValueKind.Vector3, RoomValueKind.Quaternion, RoomValueKind.Vector3, RoomValueKind.Float, RoomValueKind.Double]),
    ];
}
