using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Core;

namespace Skidspot.Game.Objects;

/// <summary>A row of key slots showing how many keys the wallet holds, full for each key and empty for the rest.</summary>
public sealed class KeysScript : Component
{
    public Sprite? m_EmptyKey;
    public Sprite? m_FullKey;
    public Image[] m_KeysImage = [];
    public int m_KeysCount;

    protected override void OnStart()
    {
        m_KeysCount = Keys;
        Draw();
    }

    protected override void OnUpdate()
    {
        int keys = Keys;
        if (keys == m_KeysCount) return;
        m_KeysCount = keys;
        Draw();
    }

    private static int Keys => GameCurrencyController.Exists ? GameCurrencyController.Instance.GetKeys : 0;

    private void Draw()
    {
        for (int k = 1; k <= m_KeysImage.Length; k++)
            m_KeysImage[k - 1].Sprite = k <= m_KeysCount ? m_FullKey : m_EmptyKey;
    }
}
