// Synthesises the sample game's sounds into this folder: dotnet run content/sample/sound/Generate.cs
// 16-bit mono WAVE files at 22 050 Hz. The files are committed; run this again after changing it.
var folder = AppContext.GetData("EntryPointFileDirectoryPath") as string ?? Directory.GetCurrentDirectory();
const int Rate = 22050;

// Music: a gentle four-chord loop (C, A minor, F, G), a plucked arpeggio over soft held chords, 8 s.
double[][] chords = [[261.63, 329.63, 392.00], [220.00, 261.63, 329.63], [174.61, 220.00, 261.63], [196.00, 246.94, 293.66]];
Save("Music/home.wav", 8.0, t =>
{
    var bar = (int)(t / 2.0) % 4;
    var inBar = t % 2.0;
    var chord = chords[bar];
    var pad = 0.0;
    foreach (var f in chord)
        pad += Math.Sin(2 * Math.PI * f / 2 * t) * 0.06;
    var step = (int)(inBar / 0.25);
    var since = inBar - step * 0.25;
    var note = chord[step % 3] * (step >= 4 ? 2 : 1);
    var pluck = Math.Sin(2 * Math.PI * note * t) * Math.Exp(-since * 9) * 0.22;
    // Fade the pad at the bar edges so the loop joins without a click.
    var edge = Math.Min(1.0, Math.Min(inBar, 2.0 - inBar) * 20);
    return pad * edge + pluck;
});

// Click: a short bright blip with a fast decay.
Save("Effect/click.wav", 0.08, t => Math.Sin(2 * Math.PI * (1400 - 6000 * t) * t) * Math.Exp(-t * 60) * 0.6);

// Voice line: a sung-like vowel gliding over three syllables, a buzz filtered by two formants.
Save("Voice/welcome.wav", 1.2, t =>
{
    var syllable = (int)(t / 0.4);
    var inSyllable = t % 0.4;
    var pitch = new[] { 220.0, 262.0, 196.0 }[Math.Min(2, syllable)] * (1 + 0.02 * Math.Sin(2 * Math.PI * 5 * t));
    var envelope = Math.Sin(Math.PI * inSyllable / 0.4);
    var voice = 0.0;
    for (var h = 1; h <= 12; h++)
    {
        var f = pitch * h;
        var formant = Math.Exp(-Math.Pow((f - 700) / 250, 2)) + 0.6 * Math.Exp(-Math.Pow((f - 1200) / 300, 2));
        voice += Math.Sin(2 * Math.PI * f * t) * formant / h;
    }
    return voice * envelope * 0.35;
});

void Save(string name, double seconds, Func<double, double> wave)
{
    var frames = (int)(seconds * Rate);
    var path = Path.Combine(folder, name);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    using var w = new BinaryWriter(File.Create(path));
    w.Write("RIFF"u8);
    w.Write(36 + frames * 2);
    w.Write("WAVEfmt "u8);
    w.Write(16);
    w.Write((short)1);
    w.Write((short)1);
    w.Write(Rate);
    w.Write(Rate * 2);
    w.Write((short)2);
    w.Write((short)16);
    w.Write("data"u8);
    w.Write(frames * 2);
    for (var i = 0; i < frames; i++)
        w.Write((short)Math.Round(Math.Clamp(wave((double)i / Rate), -1, 1) * 32767));
    Console.WriteLine($"wrote {name}");
}
