namespace Skyhop.Game;

/// <summary>The three background pieces that the sound manager shuffles.</summary>
public static class MusicPieces
{
    /// <summary>Bright and bouncy, C major, 132 bpm.</summary>
    public static readonly ChipTune SunnyHop = new()
    {
        Tempo = 132f,
        Root = 60,
        Lead = new[] { "1-3-5-3-6-5-3-1-", "2-4-6-4-5---3---", "1-3-5-8-7-5-6-5-", "4-3-2-3-1-------" },
        Bass = new[] { "a---a---e---e---", "d---d---b---b---", "a---a---f---f---", "d---e---a---a---" },
        Drums = new[] { "k.h.s.h.k.h.s.hh", "k.h.s.h.k.k.s.h.", "k.h.s.h.k.h.s.hh", "k.h.s.h.k.s.s.ss" },
    };

    /// <summary>Minor and driving, A minor, 140 bpm.</summary>
    public static readonly ChipTune CloudRun = new()
    {
        Tempo = 140f,
        Root = 57,
        Scale = new[] { 0, 2, 3, 5, 7, 8, 10 },
        Lead = new[] { "5-5-3-5-6-5-3-2-", "1-1-3-5-4---2---", "5-5-8-7-6-5-4-3-", "2-3-4-2-1-------" },
        Bass = new[] { "a.a.a.a.f.f.f.f.", "d.d.d.d.e.e.e.e.", "a.a.a.a.f.f.f.f.", "d.d.e.e.a.a.a.a." },
        Drums = new[] { "k.hhs.hhk.hhs.hh", "k.hhs.hhk.k.s.hh", "k.hhs.hhk.hhs.hh", "k.hhs.hhk.s.ssss" },
    };

    /// <summary>Calm and floaty, F major, 110 bpm.</summary>
    public static readonly ChipTune SkyDrift = new()
    {
        Tempo = 110f,
        Root = 65,
        Lead = new[] { "3---5---6-5-3---", "2---4---5-4-2---", "3---5---8---7-6-", "5-------1-------" },
        Bass = new[] { "a-------f-------", "d-------e-------", "a-------f-------", "e-------a-------" },
        Drums = new[] { "k...h...s...h...", "k...h...s...h.h.", "k...h...s...h...", "k...h...s.h.s.hh" },
    };
}
