/*
 * These tests drive single checkpoints by hand, with no mission running. The constructor sets up a
 * manager, one player vessel at the origin, one enemy 500 away and an area 100 from the player,
 * and every test starts from those positions. A test builds its checkpoint through Make, changes
 * vessels, flags or game time, then asks MetOnce whether it has triggered. The last tests ask the
 * manager and the level data directly about targeting, conversations and missing layout entries.
 */
using System.Numerics;
using Driftmark.Engine;
using Driftmark.Game;
using Driftmark.Game.Battle;
using Driftmark.Game.Combat;

namespace Driftmark.Tests.Game.Battle;

/// <summary>Each kind of checkpoint is met as its kind says, strictly, and triggers once its wait has passed.</summary>
public class CheckPointTests : GameTest
{
    private readonly GamePlayManager _gpm;
    private readonly NavalVesselControl _player, _enemy;
    private readonly Transform _area;

    public CheckPointTests()
    {
        // The battle scope comes first, before the manager and the vessels are made.
        BattleScope.Create();
        var o = new SceneObject("GamePlayManager");
        o.SetActive(false);
        _gpm = o.AddComponent<GamePlayManager>();
        // The static reference is set by hand to this test's manager, and the current vessel below
        // likewise.
        GamePlayManager.manager = _gpm;
        _player = Vessel("Player", new Vector3(0f, 0f, 0f));
        _enemy = Vessel("Enemy", new Vector3(500f, 0f, 0f));
        _gpm.playerVessels.Add(_player);
        _gpm.enemyVessels.Add(_enemy);
        NavalVesselControl.currentNavalVessel = _player;
        _area = new SceneObject("Area").Transform;
        // The player at the origin is exactly 100 from the area, the figure that the distance
        // cases are built around.
        _area.Position = new Vector3(100f, 0f, 0f);
    }

    private static NavalVesselControl Vessel(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var v = o.AddComponent<NavalVesselControl>();
        v.thisTransform = o.Transform;
        o.Transform.Position = at;
        // Each vessel gets a start transform of its own, because a death checkpoint finds the
        // vessels it watches by comparing these transforms.
        v.creationPoint = new SceneObject(name + " start").Transform;
        return v;
    }

    /// <summary>
    /// The settings go in before EnableCheckPoint, because enabling acts on them: it clears a wait,
    /// target or message that is not switched on and picks the vessels to watch. A value set
    /// afterwards would miss that step.
    /// </summary>
    private CheckPoint Make(CheckPointType type, Action<CheckPoint>? set = null)
    {
        var cp = new SceneObject("CheckPoint").AddComponent<CheckPoint>();
        cp.checkPointType = type;
        cp.checkPointArea = _area;
        set?.Invoke(cp);
        cp.EnableCheckPoint(_gpm);
        return cp;
    }

    /// <summary>
    /// Makes one look and reports the flag. No frame runs here, so a condition that needs time
    /// stays unmet until the test itself steps frames.
    /// </summary>
    private static bool MetOnce(CheckPoint cp)
    {
        cp.ValidateCheckPoint();
        return cp.isTriggered;
    }

    [Theory]
    [InlineData(CheckPointType.SpeedCrossTrigger, 10f, 10f, false)] // exactly the speed is not faster
    [InlineData(CheckPointType.SpeedCrossTrigger, 10f, 10.5f, true)]
    [InlineData(CheckPointType.SpeedDropTrigger, 10f, 10f, false)]
    [InlineData(CheckPointType.SpeedDropTrigger, 10f, 9f, true)]
    public void Speed_kinds_compare_the_current_vessel_strictly(CheckPointType type, float threshold, float knots, bool met)
    {
        CheckPoint cp = Make(type, c => c.triggerSpeed = threshold);
        _player.speedInKnots = knots;
        Assert.Equal(met, MetOnce(cp));
    }

    /// <summary>
    /// The number is the checkpoint's trigger distance, while the player stays 100 away. Entering
    /// needs 100 to be less than it, so 100.5 is met; leaving needs 100 to be more than it, so 99.5
    /// is met.
    /// </summary>
    [Theory]
    [InlineData(CheckPointType.AreaEnter, 100f, false)] // at exactly the distance: not inside
    [InlineData(CheckPointType.AreaEnter, 100.5f, true)]
    [InlineData(CheckPointType.AreaExit, 100f, false)]
    [InlineData(CheckPointType.AreaExit, 99.5f, true)]
    [InlineData(CheckPointType.AreaEnterQuietly, 100.5f, true)]
    public void Area_kinds_measure_from_the_area_in_three_dimensions(CheckPointType type, float distance, bool met)
    {
        CheckPoint cp = Make(type, c => c.triggerDistance = distance);
        Assert.Equal(met, MetOnce(cp));
    }

    [Fact]
    public void Depth_counts_toward_an_area_and_no_current_vessel_meets_nothing()
    {
        CheckPoint cp = Make(CheckPointType.AreaEnter, c => c.triggerDistance = 110f);
        // Measured flat, the vessel would be 100 away and inside the 110, so only the depth makes
        // this look fail.
        _player.thisTransform.Position = new Vector3(0f, -60f, 0f); // 100 across, 60 down: 117 away
        Assert.False(MetOnce(cp));
        _player.thisTransform.Position = Vector3.Zero;
        // Back at the origin the vessel is inside again at 100 of 110, which leaves the missing
        // current vessel as the only reason for not being met.
        NavalVesselControl.currentNavalVessel = null;
        Assert.False(MetOnce(cp));
    }

    [Fact]
    public void Entering_quietly_waits_while_an_enemy_attacks_the_player()
    {
        // The player is inside the 200 from the start, so the enemy's sonar target alone decides
        // between the two looks.
        CheckPoint cp = Make(CheckPointType.AreaEnterQuietly, c => c.triggerDistance = 200f);
        _enemy.sonarAttackingVessel = _player;
        Assert.False(MetOnce(cp));
        _enemy.sonarAttackingVessel = null;
        Assert.True(MetOnce(cp));
    }

    [Fact]
    public void A_time_checkpoint_counts_game_time_from_enabling()
    {
        CheckPoint cp = Make(CheckPointType.TimeTrigger, c => c.triggerTime = 2f);
        // At double speed each frame of a sixtieth of a second adds a thirtieth of game time.
        Time.TimeScale = 2f;
        Frames(59); // 1.97 s of game time
        Assert.False(MetOnce(cp));
        // 61 frames make 2.03 s of game time but only about 1.02 s of real time, so a count of
        // real time would still fall short of 2.
        Frames(2);
        Assert.True(MetOnce(cp));
    }

    [Fact]
    public void Vessels_die_in_order_players_first_and_only_matched_points_count()
    {
        var nowhere = new SceneObject("Nowhere").Transform;
        CheckPoint cp = Make(CheckPointType.NAmongMVesselsDead, c =>
        {
            // The enemy is listed before the player and a point without a vessel stands between
            // them. The watched list still comes out player first, and the unmatched point leaves
            // no gap in it.
            c.vesselDeathTransforms = new[] { _enemy.creationPoint!, nowhere, _player.creationPoint! };
            c.nValue = 2;
        });
        Assert.Equal(new[] { _player, _enemy }, cp.watchedVessels);
        // One dead of the two required is not enough.
        _enemy.destroyed = true;
        Assert.False(MetOnce(cp));
        _player.destroyed = true;
        Assert.True(MetOnce(cp));

        // With nValue left at 0, comparing the count alone would give 0 of 0 and be met, so the
        // empty watch list has to be ruled out separately.
        CheckPoint none = Make(CheckPointType.NAmongMVesselsDead, c => c.vesselDeathTransforms = new[] { nowhere });
        Assert.False(MetOnce(none)); // nothing watched never triggers, even with n = 0
        CheckPoint zero = Make(CheckPointType.NAmongMVesselsDead, c => c.vesselDeathTransforms = new[] { _enemy.creationPoint! });
        // The enemy is afloat again, so the count is 0 dead against 0 required.
        _enemy.destroyed = false;
        Assert.True(MetOnce(zero)); // n = 0 of one watched vessel: met at the first look
    }

    [Theory]
    [InlineData(CheckPointType.None)]
    [InlineData(CheckPointType.CodeControlled)]
    [InlineData(CheckPointType.MessageTriggered)]
    [InlineData(CheckPointType.HUDSlideInTriggered)]
    [InlineData(CheckPointType.HUDSlideOutTriggered)]
    public void Outside_kinds_are_met_only_by_a_trigger_and_then_wait_their_time(CheckPointType type)
    {
        CheckPoint cp = Make(type, c =>
        {
            c.hasWaitTime = true;
            c.waitTime = 1f;
        });
        Time.TimeScale = 1f;
        Frames(30);
        // Half a second has passed, yet without a trigger neither time nor a look meets these
        // kinds.
        Assert.False(MetOnce(cp));
        cp.TriggerCheckPoint();
        float first = cp.conditionMetTime;
        Frames(30);
        cp.TriggerCheckPoint(); // a second trigger keeps the first time
        Assert.Equal(first, cp.conditionMetTime);
        Assert.False(MetOnce(cp));
        // This makes 61 frames, 1.02 s since the first trigger but only 0.52 s since the second. A
        // wait restarted by the second trigger would still be running.
        Frames(31);
        Assert.True(MetOnce(cp));
    }

    [Fact]
    public void Enabling_drops_a_wait_a_target_and_a_message_the_checkpoint_does_not_have()
    {
        // The wait, target and message are given without switching on the flags that say the
        // checkpoint has them, such as hasWaitTime, so enabling resets all three. A 30 s wait left
        // in place would fail the last assertion.
        CheckPoint cp = Make(CheckPointType.CodeControlled, c =>
        {
            c.waitTime = 30f;
            c.checkPointTarget = _area;
            c.messageType = CheckPointMessageType.SlidingMessage;
        });
        Assert.Equal(0f, cp.waitTime);
        Assert.Null(cp.checkPointTarget);
        Assert.Equal(CheckPointMessageType.None, cp.messageType);
        cp.TriggerCheckPoint();
        Assert.True(MetOnce(cp)); // no wait: triggered in the frame the condition is met
    }

    [Fact]
    public void A_failure_checkpoint_counts_at_once_in_single_player_and_waits_in_multiplayer()
    {
        CheckPoint cp = Make(CheckPointType.MessageTriggered, c =>
        {
            c.isfailureCheckPoint = true;
            c.hasWaitTime = true;
            c.waitTime = 5f;
        });
        cp.TriggerCheckPoint();
        // The flag is read without a look: the trigger call itself sets it, and the 5 s wait is
        // passed over.
        Assert.True(cp.isTriggered);

        // Set before the second checkpoint is made, so its enabling and its trigger both happen as
        // multiplayer.
        CombatServices.isMultiplayerGame = true;
        CheckPoint mp = Make(CheckPointType.MessageTriggered, c =>
        {
            c.isfailureCheckPoint = true;
            c.hasWaitTime = true;
            c.waitTime = 5f;
        });
        mp.TriggerCheckPoint();
        Assert.False(mp.isTriggered);
        // No frame has run since the trigger, so none of the 5 s has passed.
        Assert.False(MetOnce(mp));
    }

    [Fact]
    public void Whether_the_player_is_targeted_needs_a_player_vessel_and_a_live_attacker()
    {
        _enemy.surfaceAttackingVessel = _player;
        Assert.True(_gpm.IsPlayerBeingTargeted());
        _enemy.destroyed = true;
        Assert.False(_gpm.IsPlayerBeingTargeted());
        _enemy.destroyed = false;
        // A fleet list that is empty (no vessel could be placed) is not an error: nobody is attacked.
        _gpm.playerVessels.Clear();
        // The enemy is afloat and still aims at the player's vessel, so the empty fleet list alone
        // gives the answer.
        Assert.False(_gpm.IsPlayerBeingTargeted());
    }

    /// <summary>
    /// Sets the flag along with the type, since enabling would otherwise reset the type to None and
    /// the conversations would be lost.
    /// </summary>
    private static Action<CheckPoint> Says(CheckPointMessageType type) => c =>
    {
        c.hasCheckPointMessage = true;
        c.messageType = type;
    };

    [Fact]
    public void A_conversation_stays_open_only_when_the_next_checkpoint_is_a_conversation_too()
    {
        var layout = new SceneObject("Layout").AddComponent<LevelData>();
        layout.checkPoints = new[]
        {
            Make(CheckPointType.MessageTriggered, Says(CheckPointMessageType.ConversationMessage)),
            Make(CheckPointType.MessageTriggered, Says(CheckPointMessageType.ConversationMessage)),
            Make(CheckPointType.MessageTriggered, Says(CheckPointMessageType.SlidingMessage)),
        };
        _gpm.currentLevelData = layout;
        // At index 0 both this checkpoint and the next are conversations. At index 1 the next one
        // is a sliding message, so the panel need not stay open.
        Assert.True(_gpm.IsNextCheckPointAConversation());
        _gpm.currentCheckPointIndex = 1;
        Assert.False(_gpm.IsNextCheckPointAConversation());
        _gpm.currentCheckPointIndex = 2;
        Assert.False(_gpm.IsNextCheckPointAConversation()); // the last has no next
    }

    [Fact]
    public void Missing_layout_data_is_filled_in_per_enemy_location()
    {
        var layout = new SceneObject("Layout").AddComponent<LevelData>();
        layout.enemyFleetLocations = new[] { _area, _area, _area };
        layout.enemyVesselStances = new[] { VesselStance.Cowardly };
        layout.waitBeforePatrolTimes = new[] { 4f };
        layout.hasDifferentEnemyStances = false;
        layout.CorrectDataIfWrong();
        // The short arrays are replaced, not padded: the 4 s entry is gone and three zeros stand
        // for the three locations, just as the single Cowardly stance gives way to three
        // Aggressive ones.
        Assert.Equal(new float[3], layout.waitBeforePatrolTimes);
        Assert.Equal(Enumerable.Repeat(VesselStance.Aggressive, 3), layout.enemyVesselStances);
    }
}
