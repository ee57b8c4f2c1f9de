using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>A handful of gold sparks thrown out from a button and fading, in real time (the menu's world is frozen).</summary>
public static class UpgradeBurst
{
    public const float Seconds = 0.6f;

    public static void Emit(Transform around, int count)
    {
        // beside the button, not in it: its last child is the advert's waiting mark
        var parent = around.Parent ?? around;
        var from = ReferenceEquals(parent, around) ? Vector3.Zero : around.LocalPosition;
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * (i + 0.25f) / count;
            var spark = UIFactory.CreateElement("Spark", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 34f));
            spark.Transform.LocalPosition = from;
            var image = UIFactory.AddImage(spark, ScreenStyle.Gold, ImageShape.Circle);
            image.RaycastTarget = false;
            var to = from + new Vector3(MathF.Cos(a) * 220f, MathF.Sin(a) * 220f, 0f);
            Tweens.MoveLocal(spark.Transform, to, Seconds).SetEase(Ease.OutQuad).SetRealTime();
            var go = spark.GameObject;
            Tweens.Fade(image, 0f, Seconds).SetRealTime().OnComplete(() => GameObject.Destroy(go));
        }
    }
}
