using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>
/// Pieces of paper thrown up from the whole bottom edge each time the object shows, falling and swaying; the object
/// fills its canvas, so the burst covers a portrait phone and a landscape monitor alike.
/// </summary>
public sealed class Confetti : Behaviour
{
    private const float Gravity = 1900f;

    internal RectTransform[] _pieces = [];
    internal int _seed = 7;

    private Vector2[] _velocity = [];
    private float[] _phase = [];

    protected override void OnEnable()
    {
        if (_velocity.Length != _pieces.Length)
        {
            _velocity = new Vector2[_pieces.Length];
            _phase = new float[_pieces.Length];
        }
        // The same burst every time: a fixed seed, so the celebration looks alike on every level and in screenshots.
        var random = new SeededRandom(_seed);
        var area = ((RectTransform)Transform).Rect;
        for (int i = 0; i < _pieces.Length; i++)
        {
            float x = ((float)random.NextDouble() - 0.5f) * area.Width;
            _pieces[i].LocalPosition = new Vector3(x, -area.Height / 2 - 60f, 0);
            // Thrown to between half and nine tenths of the screen's height, drifting inwards.
            float rise = area.Height * (0.5f + 0.4f * (float)random.NextDouble());
            _velocity[i] = new Vector2(-x * 0.6f + ((float)random.NextDouble() - 0.5f) * 400f, MathF.Sqrt(2f * Gravity * rise));
            _phase[i] = (float)random.NextDouble() * MathF.Tau;
        }
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var v = ref _velocity[i];
            v.Y -= Gravity * dt;
            // Paper stops falling fast: past a small speed, air holds it and it sways.
            if (v.Y < -260f) v.Y = -260f;
            v.X *= 1f - 1.6f * dt;
            _phase[i] += dt * 5f;
            var piece = _pieces[i];
            var p = piece.LocalPosition;
            piece.LocalPosition = new Vector3(p.X + (v.X + MathF.Sin(_phase[i]) * 90f) * dt, p.Y + v.Y * dt, 0);
            // A turning piece of paper shows its edge: squash its width with the phase.
            piece.LocalScale = new Vector3(0.25f + 0.75f * MathF.Abs(MathF.Cos(_phase[i])), 1f, 1f);
        }
    }
}
