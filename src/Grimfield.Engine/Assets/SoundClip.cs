namespace Grimfield.Engine;

/// <summary>A sound as plain data: mono samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, float[] samples, bool loops = false)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loops = loops;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }

    /// <summary>Music and ambience loop; the last sample runs smoothly into the first.</summary>
    public bool Loops { get; }

    public float Seconds => Samples.Length / (float)SampleRate;
}
