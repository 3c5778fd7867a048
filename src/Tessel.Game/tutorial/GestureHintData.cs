/*
 * Holds hint entries that UIGestureHints looks up by type when a hint is to show. The entry found
 * supplies localization keys, resolved to text on request, and the hand template to instantiate.
 * Its two flags are read later, when the hint is stopped.
 */
using Engine;
using Framework.Tutorial;
using Tessel.Game.Localization;

namespace Tessel.Game.Tutorial;

/// <summary>The tutorial's hint catalogue: for each hint type, its texts, its animated hand and what stopping it does.</summary>
public sealed class GestureHintData
{
    public GestureHint[] GestureHints = [];

    /// <summary>The first entry of <paramref name="type"/>, or null.</summary>
    public GestureHint? GetGestureHint(E_GESTURE_HINT_TYPES type)
    {
        // A linear search in array order, so a later entry of the same type is never returned.
        foreach (var hint in GestureHints)
            if (hint.HintGestureType == type) return hint;
        return null;
    }

    public sealed class GestureHint
    {
        E_GESTURE_HINT_TYPES m_GestureHintType = E_GESTURE_HINT_TYPES.NONE;
        readonly string m_HintTitleSTRID = "";
        readonly string m_HintStrSTRID = "";
        /// <summary>
        /// UIGestureHints instantiates this and destroys only the copy; null shows no hand.
        /// </summary>
        readonly Template? m_HandGesturePrefab;
        readonly bool m_PlayTick;
        readonly bool m_HideOnComplete;

        public GestureHint(E_GESTURE_HINT_TYPES type, string titleKey, string textKey, Template? hand, bool playTick, bool hideOnComplete)
            : this(titleKey, textKey, hand, playTick, hideOnComplete) => m_GestureHintType = type;

        /// <summary>
        /// Leaves the type at NONE, so only a lookup for NONE can match such an entry.
        /// </summary>
        public GestureHint(string titleKey, string textKey, Template? hand, bool playTick, bool hideOnComplete)
        {
            m_HintTitleSTRID = titleKey ?? "";
            m_HintStrSTRID = textKey ?? "";
            m_HandGesturePrefab = hand;
            m_PlayTick = playTick;
            m_HideOnComplete = hideOnComplete;
        }

        public E_GESTURE_HINT_TYPES HintGestureType => m_GestureHintType;
        public string HintTitle => m_HintTitleSTRID;
        public string Hint => m_HintStrSTRID;
        public Template? HandGesture => m_HandGesturePrefab;
        public bool PlayTick => m_PlayTick;
        public bool HideOnComplete => m_HideOnComplete;

        /// <summary>
        /// Invariant casing keeps the capitals independent of the system culture, such as Turkish
        /// with its dotted I.
        /// </summary>
        public string GetLocalizedHintTitle() => LocalizationManager.Get().GetString(m_HintTitleSTRID).ToUpperInvariant();

        public string GetLocalizedHint() => LocalizationManager.Get().GetString(m_HintStrSTRID);
    }
}
