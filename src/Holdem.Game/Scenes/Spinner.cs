using System.Numerics;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Scenes;

/// <summary>A busy indicator: a row of dots that light up one after another.</summary>
public sealed class Spinner : Behaviour
{
    public readonly List<Image> dots = new();

    /// <summary>Waves per second.</summary>
    public float speed = 1.2f;

    private float phase;

    protected override void Update()
    {
        phase += Time.deltaTime * speed * 2 * MathF.PI;
        for (int i = 0; i < dots.Count; i++)
        {
            float wave = MathF.Max(0, MathF.Sin(phase - i * 0.9f));
            dots[i].Color = dots[i].Color.WithAlpha(0.25f + 0.75f * wave);
            dots[i].Transform.Scale = 0.8f + 0.3f * wave;
        }
    }

    /// <summary>Builds a spinner of <paramref name="count"/> gold dots under the parent.</summary>
    public static Spinner Create(SceneObject parent, string name = "Spinner", int count = 3, float dot = 22)
    {
        var row = new SceneObject(name, parent);
        row.Transform.SizeDelta = new Vector2(count * dot * 2, dot * 1.6f);
        var spinner = row.AddComponent<Spinner>();
        for (int i = 0; i < count; i++)
        {
            var img = UiKit.Box(row, $"Dot{i + 1}", Engine.Sprites.Sprite.Circle, UiKit.Gold);
            img.Transform.Place(0.5f, 0.5f, (i - (count - 1) / 2f) * dot * 2, 0, dot, dot);
            spinner.dots.Add(img);
        }
        return spinner;
    }
}
