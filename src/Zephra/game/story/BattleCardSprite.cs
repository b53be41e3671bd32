using AssetBundleManagement;
using Vessa;
using ZephraEngine;

namespace AVG;

/// <summary>
/// The face of a battle card: the head picture and the rarity frame, cut from two sprite atlases shared by
/// every card. The atlases are loaded once for all cards; callers that ask while a load is on its way are
/// all called when it arrives, in the order they asked.
/// </summary>
public class BattleCardSprite : Behaviour
{
    public const string HeadAtlasKey = "Assets/GUI/Atlas/Battle.spriteatlas";
    public const string RarityAtlasKey = "Assets/GUI/Atlas/public.spriteatlas";
    private const string TextureName = "_MainTex";

    public MeshRenderer? head;
    public MeshRenderer? rarity;

    public static SpriteAtlas? headAtlas;
    public static SpriteAtlas? rarityAtlas;
    public static Action? headAtlasCB;
    public static Action? rarityAtlasCB;

    private static readonly AtlasLoad s_headLoad = new(HeadAtlasKey, "[BattleCardSprite.OnHeadAtlasLoaded] {0}", a => headAtlas = a);
    private static readonly AtlasLoad s_rarityLoad = new(RarityAtlasKey, "[BattleCardSprite.OnRarityAtlasLoaded] {0}", a => rarityAtlas = a);

    public static void LoadHeadAtlas(Action? cb)
    {
        headAtlasCB = cb;
        s_headLoad.Start(cb);
    }

    public static void LoadRarityAtlas(Action? cb)
    {
        rarityAtlasCB = cb;
        s_rarityLoad.Start(cb);
    }

    public void SetHeadSprite(string name) =>
        SetSprite(headAtlas, head, name, "[BattleCardSprite] Card head sprite not exists: ");

    public void SetRaritySprite(string name) =>
        SetSprite(rarityAtlas, rarity, name, "[BattleCardSprite] Card rarity sprite not exists: ");

    /// <summary>Forgets both atlases and every waiting caller (a fresh start for a new session or test).</summary>
    public static void ResetAtlases()
    {
        headAtlas = null;
        rarityAtlas = null;
        headAtlasCB = null;
        rarityAtlasCB = null;
        s_headLoad.Reset();
        s_rarityLoad.Reset();
    }

    private static void SetSprite(SpriteAtlas? atlas, MeshRenderer? renderer, string name, string missing)
    {
        // Before its atlas has arrived a card has no sprites at all.
        var sprite = atlas is { IsAlive: true } ? atlas.GetSprite(name ?? "") : null;
        if (sprite is null)
        {
            LogWrapper.LogError(missing + name);
            return;
        }
        if (renderer is { IsAlive: true })
            SpriteUtil.SetSpriteTexture(renderer.material, sprite, TextureName);
    }

    /// <summary>One atlas's load: at most one on its way, and everyone who asked meanwhile waiting for it.</summary>
    private sealed class AtlasLoad(string key, string arrivedLine, Action<SpriteAtlas?> store)
    {
        private readonly List<Action?> _waiting = [];
        private bool _loading;
        private int _generation;

        public void Start(Action? cb)
        {
            _waiting.Add(cb);
            if (_loading)
                return;
            _loading = true;
            var generation = _generation;
            var handle = AssetsManager.Get().LoadAssetAsync<EngineObject>(key, AssetReleaseType.Never);
            handle.Completed += h =>
            {
                if (generation != _generation)
                    return;
                _loading = false;
                // A failed load is logged by the asset manager and calls nobody back; a later call tries again.
                if (h.Status != AssetStatus.Succeeded)
                {
                    _waiting.Clear();
                    return;
                }
                Arrived(h.Result);
            };
        }

        public void Reset()
        {
            _generation++;
            _loading = false;
            _waiting.Clear();
        }

        private void Arrived(EngineObject? asset)
        {
            LogWrapper.LogInfo(string.Format(System.Globalization.CultureInfo.InvariantCulture, arrivedLine, asset));
            store(asset as SpriteAtlas);
            var callbacks = _waiting.ToArray();
            _waiting.Clear();
            foreach (var cb in callbacks)
                Utilities.SafeInvoke(cb);
        }
    }
}
