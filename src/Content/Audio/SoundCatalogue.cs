using Content.Names;
using Engine;

namespace Content.Audio;

/// <summary>One clip of the game with where it is heard and how it was levelled.</summary>
public sealed record CatalogueEntry(string Group, AudioClip Clip, SoundKind Kind)
{
    public bool Loops => Kind == SoundKind.Music;
}

/// <summary>
/// Every synthesized clip the game plays, in a fixed order, each with its group (a weapon, a mob, the
/// hero, the interface, the music) and kind: what the sound export writes and the loudness checks read.
/// </summary>
public static class SoundCatalogue
{
    public static IReadOnlyList<CatalogueEntry> All()
    {
        var all = new List<CatalogueEntry>();
        void Add(string group, SoundKind kind, IEnumerable<AudioClip> clips)
        {
            foreach (var c in clips) all.Add(new CatalogueEntry(group, c, kind));
        }

        foreach (var (id, template) in WeaponNames.Templates) Add(template, SoundKind.Shot, GameSounds.Shots(id));
        Add("Bullet", SoundKind.Hit, GameSounds.MobHits);
        Add("Bullet", SoundKind.Hit, GameSounds.WallHits);
        Add("Grenade", SoundKind.Explosion, new[] { GameSounds.Explosion });
        Add("Hero", SoundKind.Step, Player.PlayerSounds.Steps);
        Add("Hero", SoundKind.HeroHit, Player.PlayerSounds.Hits);
        Add("Hero", SoundKind.HeroDeath, new[] { Player.PlayerSounds.Death });
        foreach (var (name, sounds) in Mobs.MobSounds.ByTemplate())
        {
            Add(name, SoundKind.MobHit, sounds.Hits);
            Add(name, SoundKind.MobAttack, sounds.Attacks);
            Add(name, SoundKind.MobDeath, sounds.Deaths);
        }
        Add("Interface", SoundKind.Click, new[] { GameSounds.Click });
        Add("Interface", SoundKind.Pickup, new[] { GameSounds.Coin, GameSounds.Star });
        Add("Level", SoundKind.Door, new[] { GameSounds.Door });
        Add("Interface", SoundKind.Stinger, new[] { GameSounds.LevelUp, GameSounds.Defeat });
        Add("Menu", SoundKind.Music, GameSounds.MenuMusic);
        Add("Level", SoundKind.Music, GameSounds.LevelMusic);
        return all;
    }
}
