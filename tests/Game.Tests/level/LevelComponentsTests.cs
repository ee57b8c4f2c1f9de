/*
 * Builds each level listed in the table with LevelSceneBed, collects the types of all components
 * found in it and fails when a listed type is absent. The round is never started, so what counts
 * is what stands there after the build and the single frame the bed runs in its constructor. A
 * component added to the level kit needs a row entry here to be covered.
 */
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.level;

/// <summary>Every level component stands in a built level: each level is built by its own builder and searched, inactive objects included.</summary>
public sealed class LevelComponentsTests
{
    // what each level must hold; together the rows name every component of the level kit
    public static readonly TheoryData<int, Type[]> Placed = new()
    {
        { HospitalLevel.Number, new[] { typeof(JointsBreakEvents) } },
        { ApartmentLevel.Number, new[] { typeof(AiSpecialPark), typeof(Crusher), typeof(PressingHydraulic), typeof(ParkRoomGround), typeof(ParkRoomJointCreator), typeof(ObjectRotator), typeof(Pendulum), typeof(Rotator), typeof(FantacyHatJoint) } },
        { BalloonLevel.Number, new[] { typeof(AiSpecialBalloon), typeof(AiDataBalloon), typeof(AiBaloon), typeof(BalloonIndex), typeof(AiSpringJump), typeof(JumpSpring), typeof(SpringCollisionDetection), typeof(CloudsControl), typeof(EnvCloud), typeof(Planer) } },
        { LighthouseLevel.Number, new[] { typeof(AiAreaEvents), typeof(AiAreaData), typeof(AiSpecialTargetArea), typeof(AiSpecialCyclops), typeof(TrollMovement), typeof(MagnifyingMoves), typeof(BackgroundRoller), typeof(Rotate) } },
        { BasketballLevel.Number, new[] { typeof(FloorHolesManager), typeof(FloorHole), typeof(GroundGenerator), typeof(GroundPart), typeof(PipePlacer), typeof(PipeJoints), typeof(JointBreak), typeof(FreeJump) } },
        { StadiumLevel.Number, new[] { typeof(FootballGate), typeof(SpringTrap), typeof(StudiumTrapsPlacer), typeof(AcidFunctionallity), typeof(AcidWaterPlane), typeof(AcidTextureScroll), typeof(CharacterOnAcid), typeof(CharacterHalfControls), typeof(PlayerHalfMove), typeof(AiHalfMove), typeof(KillZone), typeof(CharacterControls), typeof(ColliderRemover), typeof(Bench) } },
        { TrainLevel.Number, new[] { typeof(AiSpecialTrain), typeof(AiDataTrain), typeof(WagonChild), typeof(WagonRoof), typeof(WagonRattle), typeof(TrailSubgradeDeathTrigger), typeof(BridgePool), typeof(RailsPool) } },
        { StealthPlaneLevel.Number, new[] { typeof(JetEngine), typeof(TurbinHeightChanges) } },
        { CraneLevel.Number, new[] { typeof(AiSpecialCrane), typeof(AiDataCrane) } },
        { ShipLevel.Number, new[] { typeof(HelicopterBlade), typeof(DeathTrigger) } },
        { SiloLevel.Number, new[] { typeof(AiSpecialSilo) } },
        { TrucksLevel.Number, new[] { typeof(AiSpecialTrucks), typeof(AiDataTruck), typeof(AiMoveTruck), typeof(Vehicle), typeof(VehicleControls), typeof(VehicleRoof), typeof(VehicleRattle), typeof(Roads) } },
    };

    /// <summary>
    /// One case per level, so a level that lacks something does not hide the results of the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placed))]
    public void The_level_holds_its_components(int level, Type[] components)
    {
        using var bed = new LevelSceneBed(level);
        var found = new HashSet<Type>();
        // The argument true takes in inactive objects, without which parts that wait switched off
        // until they are needed would be reported as missing.
        var all = GameObject.FindObjectsOfType<Component>(true);
        // Stores the exact runtime type: a subclass in the level does not satisfy a row that names
        // its base class. Several copies of a component count as one.
        for (int i = 0; i < all.Count; i++) found.Add(all[i].GetType());
        // Gathers all the absent names before asserting, so one run tells everything a level lacks
        // instead of stopping at the first.
        var missing = components.Where(c => !found.Contains(c)).Select(c => c.Name).ToArray();
        Assert.True(missing.Length == 0, $"level {level} lacks {string.Join(", ", missing)}");
        // Presence alone is not enough: a level whose components are all there but threw during
        // the build or the first frame fails here.
        Assert.Equal(0, bed.Runtime.ExceptionCount);
    }
}
