namespace Grimfield.Art.Sound;

/// <summary>
/// Small Schroeder room: parallel damped combs into series all-passes. For a loop the buffer is run
/// twice and the second pass kept, so the tail of the end is already ringing at the start.
/// </summary>
public static class Reverb
{
    private static readonly float[] CombSeconds = [0.0297f, 0.0371f, 0.0411f, 0.0437f];
    private static readonly float[] AllPassSeconds = [0.0050f, 0.0017f];

    /// <param name="size">Scales comb delays: 1 is a room, 2-3 a hall or open field.</param>
    /// <param name="decay">Comb feedback, below 1.</param>
    /// <param name="wet">Level of the reverberated signal added to the dry one.</param>
    public static void Apply(float[] buffer, int sampleRate, float size, float decay, float wet, float damping = 4000f, bool loop = false)
    {
        var combs = new Comb[CombSeconds.Length];
        for (var c = 0; c < combs.Length; c++)
            combs[c] = new Comb(Dsp.Samples(CombSeconds[c] * size, sampleRate), decay, damping, sampleRate);
        var passes = new AllPass[AllPassSeconds.Length];
        for (var a = 0; a < passes.Length; a++)
            passes[a] = new AllPass(Dsp.Samples(AllPassSeconds[a] * size, sampleRate), 0.5f);

        var dry = (float[])buffer.Clone();
        var rounds = loop ? 2 : 1;
        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < dry.Length; i++)
            {
                var x = dry[i] * 0.25f;
                var sum = 0f;
                foreach (var comb in combs)
                    sum += comb.Process(x);
                foreach (var pass in passes)
                    sum = pass.Process(sum);
                if (round == rounds - 1)
                    buffer[i] = dry[i] + sum * wet;
            }
        }
    }

    private sealed class Comb(int length, float feedback, float damping, int sampleRate)
    {
        private readonly float[] _line = new float[length];
        private OnePole _tone = new(damping, sampleRate);
        private int _at;

        public float Process(float x)
        {
            var y = _line[_at];
            _line[_at] = x + _tone.Low(y) * feedback;
            if (++_at == _line.Length)
                _at = 0;
            return y;
        }
    }

    private sealed class AllPass(int length, float gain)
    {
        private readonly float[] _line = new float[length];
        private int _at;

        public float Process(float x)
        {
            var delayed = _line[_at];
            var v = x + delayed * gain;
            _line[_at] = v;
            if (++_at == _line.Length)
                _at = 0;
            return delayed - v * gain;
        }
    }
}
