/*
 * Checks that mobs can be heard. The constructor gives the world's audio system a silent device
 * and spawns the sound controller, so sounds take their usual path without real output. One test
 * waits for the attack sound of each mob template in turn, and the other follows a zombie through
 * attack, hit and death. Both judge by the index of the last clip played, and the second also by
 * the device's count of started voices.
 */
using Content.Audio;
using Content.Names;
using Engine;

namespace Game.Tests.Mobs;

public sealed class MobSoundTests : MobFixture
{
    private readonly SilentAudioDevice _device = new();

    public MobSoundTests()
    {
        Host.World.GetSystem<AudioSystem>().Device = _device;
        Host.World.Spawn(SoundContent.BuildSoundController());
        Host.Step();
    }

    public static TheoryData<string> Templates() => new(MobNames.All);

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryMob_SoundsItsAttack_ThroughTheEffectsGroup(string template)
    {
        Enter(OpenRoom);
        Disarm();
        var mob = SpawnMob<BaseBot>(template, CellPoint(OpenRoom, 4, 3));
        Host.Step();
        Assert.Same(SoundController.instance!.soundsMixerGroup, mob.audioSource!.Output);
        Assert.NotEmpty(mob.GetDamageRandomSound.clips);
        Assert.NotEmpty(mob.DeadRandomSound.clips);
        // An index of zero or more is read as proof that a clip was played; the wait gives up
        // after 1200 steps.
        Assert.True(Host.StepUntil(() => mob.AttackRandomSound.lastPlayerdClipIdx >= 0, 1200), $"{template} attacked in silence (or never)");
    }

    [Fact]
    public void Zombie_SoundsItsAttack_ItsHits_AndItsDeath()
    {
        const string ZombieAhead = """
            ---
            #####
            #.z.#
            #...#
            #...#
            #.S.#
            #####
            """;
        Enter(ZombieAhead);
        Disarm();
        var zombie = Mob<ChasePlayerBot>();
        Assert.True(Host.StepUntil(() => zombie.IsInShootAnimation, 900), "the zombie never attacked");
        Assert.True(zombie.AttackRandomSound.lastPlayerdClipIdx >= 0, "the attack was silent");

        // Read after the attack has sounded, so the attack's own voice is not counted towards the
        // two expected from hit and death.
        int started = _device.StartedCount;
        zombie.ApplyDamage(1f, false, null);
        Assert.True(zombie.GetDamageRandomSound.lastPlayerdClipIdx >= 0);
        zombie.ApplyDamage(1e6f, false, null);
        Assert.True(zombie.DeadRandomSound.lastPlayerdClipIdx >= 0);
        Assert.True(_device.StartedCount >= started + 2, "hit and death started no voices");
    }
}
