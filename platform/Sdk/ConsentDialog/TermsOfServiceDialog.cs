using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Dumbwaiter.Sdk.ConsentDialog;

/// <summary>
/// The terms-of-service dialog drawn over everything: a short text, the two documents opened in
/// the browser, and "Accept" / "Decline". The backdrop takes every tap so nothing is played
/// around it. The answer is kept as the terms' answer; what partners may do is asked apart, by
/// the consent platform's own notice. Taps in the first half second are the player's taps on
/// the screen before, not an answer, so they are ignored.
/// </summary>
public sealed class TermsOfServiceDialog : Component
{
    public const string ObjectName = "TermsOfServiceDialog";
    public const string AcceptButtonName = "TermsAcceptButton";
    public const string DeclineButtonName = "TermsDeclineButton";
    public const string TermsLinkButtonName = "TermsOfServiceLink";
    public const string PrivacyLinkButtonName = "PrivacyPolicyLink";

    /// <summary>Real seconds the dialog ignores taps after it appears.</summary>
    public const float InputDelaySeconds = 0.5f;

    private const int SortingOrder = 32100;

    /// <summary>What the answer does, and only that: the partners' choices are theirs to ask.</summary>
    public const string BodyText = "Before you play, please read our Terms of Service and Privacy Policy. You can play whether you accept or decline. What our partners may do with your data, such as personalised ads and analytics, you choose in their own notice, which Settings > Privacy opens again at any time.";

    public const string BodySpanish = "Antes de jugar, lee nuestras Condiciones del servicio y nuestra Política de privacidad. Puedes jugar las aceptes o no. Lo que nuestros socios pueden hacer con tus datos, como los anuncios personalizados y las analíticas, lo eliges en su propio aviso, que Ajustes > Privacidad vuelve a abrir.";

    private Action<bool> _answered = null!;
    private bool _done;
    private float _shownFor;

    public string TermsOfServiceLink { get; private set; } = string.Empty;

    public string PrivacyPolicyLink { get; private set; } = string.Empty;

    /// <summary>True once the dialog has been up long enough to take an answer.</summary>
    public bool TakesInput => _shownFor >= InputDelaySeconds;

    internal static TermsOfServiceDialog Create(string termsLink, string privacyLink, Action<bool> answered)
    {
        TermsOfServiceDialog dialog = null!;
        World.Build(() =>
        {
            GameObject root = StandInUi.CreateCanvas(ObjectName, SortingOrder);
            dialog = root.AddComponent<TermsOfServiceDialog>();
            dialog.Build(termsLink, privacyLink, answered);
        });
        return dialog;
    }

    private static void AddButton(Transform parent, string name, string label, Color background, Color ink, Vector2 size, Vector2 position, Action onClick)
    {
        // One line each: a long translation shrinks to fit rather than wraps.
        Button button = StandInUi.AddRoundButton(parent, name, label, background, ink, 30f, size, position, onClick);
        StandInUi.LabelOf(button).Wrap = false;
    }

    private void Build(string termsLink, string privacyLink, Action<bool> answered)
    {
        TermsOfServiceLink = termsLink;
        PrivacyPolicyLink = privacyLink;
        _answered = answered;

        StandInUi.AddImage(Transform, "TermsBackdrop", null, StandInUi.Shade).RectTransform!.Stretch();
        Transform card = StandInUi.AddCard(Transform, "TermsPanel", new Vector2(640f, 780f)).Transform;

        StandInUi.AddText(card, "TermsTitle", SdkText.Pick("Terms of Service", "Condiciones del servicio"), 42f, StandInUi.Ink, new Vector2(580f, 80f), new Vector2(0f, 310f));
        StandInUi.AddText(
            card,
            "TermsBody",
            SdkText.Pick(BodyText, BodySpanish),
            26f,
            StandInUi.Ink,
            new Vector2(580f, 260f),
            new Vector2(0f, 130f));
        AddButton(card, TermsLinkButtonName, SdkText.Pick("Terms of Service", "Condiciones del servicio"), StandInUi.LinkBackground, StandInUi.Link, new Vector2(560f, 70f), new Vector2(0f, -40f), () => Open(TermsOfServiceLink));
        AddButton(card, PrivacyLinkButtonName, SdkText.Pick("Privacy Policy", "Política de privacidad"), StandInUi.LinkBackground, StandInUi.Link, new Vector2(560f, 70f), new Vector2(0f, -125f), () => Open(PrivacyPolicyLink));
        AddButton(card, AcceptButtonName, SdkText.Pick("Accept", "Aceptar"), StandInUi.Primary, Color.White, new Vector2(560f, 90f), new Vector2(0f, -235f), () => Answer(true));
        AddButton(card, DeclineButtonName, SdkText.Pick("Decline", "Rechazar"), StandInUi.Secondary, Color.White, new Vector2(560f, 80f), new Vector2(0f, -335f), () => Answer(false));
    }

    protected override void Update() => _shownFor += Time.UnscaledDeltaTime;

    private void Open(string link)
    {
        if (TakesInput)
        {
            Application.OpenURL(link);
        }
    }

    private void Answer(bool accepted)
    {
        // A second tap in the same frame must not answer twice.
        if (_done || !TakesInput)
        {
            return;
        }

        _done = true;
        Debug.Log("ConsentDialog: terms of service " + (accepted ? "accepted" : "declined"));
        _answered(accepted);
    }
}
