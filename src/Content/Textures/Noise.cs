namespace Vaultbreak.Content.Textures;

/// <summary>
/// Value noise that wraps after periodX by periodY lattice cells, from a fixed seed. A texture tiles
/// when its width spans exactly periodX cells (and its height periodY) at the first octave.
/// </summary>
internal sealed class Noise
{
    private readonly float[] _lattice;
    private readonly int _px, _py;

    public Noise(int seed, int periodX, int periodY)
    {
        _px = periodX;
        _py = periodY;
        _lattice = new float[periodX * periodY];
        uint s = (uint)seed * 2654435761u + 1u;
        for (int i = 0; i < _lattice.Length; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            _lattice[i] = (s >> 8) * (1f / 16777215f);
        }
    }

    /// <summary>Smooth noise in [0, 1]; x and y in lattice cells, wrapping at the period.</summary>
    public float At(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Cell(x0, y0), b = Cell(x0 + 1, y0), c = Cell(x0, y0 + 1), d = Cell(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Octaves of noise; each doubles the frequency and halves the weight, so tiling holds at every octave.</summary>
    public float Fractal(float x, float y, int octaves)
    {
        float sum = 0f, weight = 0.5f, total = 0f, scale = 1f;
        for (int i = 0; i < octaves; i++)
        {
            sum += At(x * scale, y * scale) * weight;
            total += weight;
            weight *= 0.5f;
            scale *= 2f;
        }
        return sum / total;
    }

    private float Cell(int x, int y)
    {
        x %= _px; if (x < 0) x += _px;
        y %= _py; if (y < 0) y += _py;
        return _lattice[y * _px + x];
    }
}
