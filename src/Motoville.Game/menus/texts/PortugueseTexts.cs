namespace Motoville.Game.menus.texts;

/// <summary>The game's texts in Portuguese.</summary>
public static class PortugueseTexts
{
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>
    {
        [TextKeys.HudSpeedUnit] = "km/h",
        [TextKeys.HudGear] = "MARCHA",
        [TextKeys.HudReverse] = "R",
        [TextKeys.HudHelpHint] = "H  ajuda",

        [TextKeys.HelpTitle] = "CONTROLES DA PILOTAGEM",
        [TextKeys.HelpActionHeader] = "Ação",
        [TextKeys.HelpKeysHeader] = "Teclado",
        [TextKeys.HelpPadHeader] = "Controle",
        [TextKeys.HelpActions] =
            "Acelerar\nFrear / ré\nVirar e inclinar\nEmpinar\nSegundo acelerador\nDerrapar (parado)\nEfeito do escape\n" +
            "Corte do escape\nCâmera\nManobras\nSirene (algumas motos)\nDescer / subir\nVoltar à moto\nOlhar em volta\nBastão / botões\n" +
            "Configurações\nChat (online)\nMenu de pausa\nEsta ajuda",
        [TextKeys.HelpKeys] =
            "W  /  Cima\nS  /  Baixo\nA  D  /  Esquerda  Direita\nEspaço\nQ\nShift esquerdo\nF\n" +
            "C\nV\n1 – 5,  0 nenhuma\nG\nEnter\nR\narrastar com o mouse\nM\n" +
            "Tab\nEnter envia\nEsc\nH",
        [TextKeys.HelpPad] =
            "gatilho direito\ngatilho esquerdo\nanalógico esquerdo,  direcional\nA\nRB\nX\n–\n" +
            "–\n–\nY,  direcional cima,  B nenhuma\n–\n–\n–\n–\n–\n" +
            "–\n–\nStart\n–",
        [TextKeys.HelpClose] = "H  fechar",

        [TextKeys.ModeSwitch] = "BASTÃO / BOTÕES  [M]",
        [TextKeys.RideSettings] = "CONFIGURAÇÕES  [TAB]",
        [TextKeys.Respawn] = "VOLTAR À MOTO  [R]",
        [TextKeys.ChatPlaceholder] = "Diga algo…",
        [TextKeys.ChatSend] = "ENVIAR",
        [TextKeys.Connecting] = "CONECTANDO",
        [TextKeys.ConnectingHint] = "Preparando a sala…",

        [TextKeys.PauseTitle] = "PAUSA",
        [TextKeys.PauseResume] = "Continuar",
        [TextKeys.PauseGarage] = "Garagem",
        [TextKeys.PauseSettings] = "Configurações",
        [TextKeys.PauseQuit] = "Sair do jogo",
        [TextKeys.PauseSoloHint] = "A pilotagem espera por você.",
        [TextKeys.PauseOnlineHint] = "Pilotagens online continuam com este menu aberto.",

        [TextKeys.MessageOk] = "OK",
        [TextKeys.MessageProblem] = "Algo deu errado",
        [TextKeys.SettingsNotSaved] = "Não foi possível salvar as configurações: as mudanças valem até sair do jogo.",

        [TextKeys.SettingsUnreadable] = "Não foi possível ler as configurações salvas: o jogo começa com os padrões.",
        [TextKeys.OnlineUnavailable] = "As salas online não estão disponíveis agora; pilotar sozinho funciona.",
        [TextKeys.SettingsLanguage] = "Idioma",
    };
}
