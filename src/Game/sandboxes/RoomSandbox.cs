using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Sandboxes;

/// <summary>
/// `--sandbox room`: the room with every decoration owned (on a fresh data folder) and, after half a second, a few
/// props flung at the furniture, so the breaking, the coins and the broken pieces can be seen.
/// </summary>
public static class RoomSandbox
{
    public const string Name = "room";

    public static ISceneBuilder Create(int buildIndex) => new Builder(buildIndex);

    private sealed class Builder(int buildIndex) : ISceneBuilder
    {
        private readonly RoomScene room = new(buildIndex);
        public int BuildIndex => room.BuildIndex;
        public string Name => room.Name;

        public void Build(Scene scene)
        {
            var save = SaveData.Instance;
            if (save.GetAllPurchasedRoomItems().Count == 0)
                foreach (var item in Resources.LoadAll<MagazineItem>(MagazineItem.Folder)) save.SaveMagazineItemPurchase(item.UNIQUE_ID);
            room.Build(scene);
            new GameObject(nameof(RoomThrower)).AddComponent<RoomThrower>();
        }
    }

    private sealed class RoomThrower : Behaviour, IUpdate
    {
        private int frame;

        public void Update()
        {
            if (++frame != 30) return;
            var props = GameObject.FindObjectsOfType<GrabbableRoomItem>();
            var targets = GameObject.FindObjectsOfType<DestructibleRoomItem>();
            int thrown = 0;
            for (int i = 0; i < targets.Count && thrown < props.Count && thrown < 6; i += 3)
            {
                var prop = props[thrown++];
                var target = targets[i].Transform.Position;
                var from = target + new Vector3(0f, 0.5f, -3f);
                prop.rb!.Position = from;
                prop.Transform.Position = from;
                prop.rb.Velocity = Vector3.Normalize(target - from) * 30f;
            }
        }
    }
}
