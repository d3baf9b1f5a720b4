/*
 * Holds the Portuguese wording of the interface as a read-only lookup from text key to string, the
 * counterpart of EnglishTexts with the same set of keys. The two tables are separate literals and
 * nothing here compares them, so they have to be edited together. What must agree is the structure
 * rather than the wording: the keys, the number of help rows and the numbered places for values.
 * Limits written out in a sentence also stand in both, such as the 1 to 11 characters in
 * RoomsWarning.
 */
namespace Motoville.Game.menus.texts;

/// <summary>The game's texts in Portuguese.</summary>
public static class PortugueseTexts
{
    /// <summary>
    /// The three help columns have 19 rows each, as in English, and are matched by position: row 4
    /// reads "Empinar", "Espaço", "A". Splitting one translated action over two lines would shift
    /// the rows below it against the other columns. Numbered places may move within a sentence but
    /// must keep their numbers: "Um nome tem de {0} a {1} caracteres." takes the minimum first, and
    /// a number beyond the supplied arguments makes string.Format throw. Key names are translated
    /// where the wording differs, so the wheelie key is "[ESPAÇO]" in TouchWheelie and "Espaço" in
    /// HelpKeys, while "[SHIFT]" stays. Touch captions are cut short, as in "ACEL. 2" for the
    /// second throttle.
    /// </summary>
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
            "gatilho direito\ngatilho esquerdo\nanalógico esq.,  direcional\nA\nRB\nX\n–\n" +
            "–\n–\nY,  dir. cima,  B nenhuma\n–\n–\n–\n–\n–\n" +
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
        [TextKeys.PauseOpen] = "PAUSA  [ESC]",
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
        [TextKeys.TouchGo] = "ACELERA",
        [TextKeys.TouchBrake] = "FREIO",
        [TextKeys.TouchSecond] = "ACEL. 2\n[Q]",
        [TextKeys.TouchWheelie] = "EMPINAR\n[ESPAÇO]",
        [TextKeys.TouchSkid] = "DERRAPA\n[SHIFT]",
        [TextKeys.TouchCamera] = "CÂM\n[V]",
        [TextKeys.TouchCut] = "CORTE\n[C]",
        [TextKeys.TouchFire] = "FOGO\n[F]",
        [TextKeys.TouchSiren] = "SIRENE\n[G]",
        [TextKeys.StuntOneHand] = "1 MÃO\n[1]",
        [TextKeys.StuntLegs] = "PERNAS\n[2]",
        [TextKeys.StuntHandDown] = "CHÃO\n[3]",
        [TextKeys.StuntStanding] = "EM PÉ\n[4]",
        [TextKeys.StuntSeat] = "BANCO\n[5]",
        [TextKeys.StuntNone] = "NADA\n[0]",
        [TextKeys.GarageSubtitle] = "GARAGEM",
        [TextKeys.GarageSettings] = "Configurações",
        [TextKeys.GarageQuit] = "Sair",
        [TextKeys.GarageAvailable] = "DISPONÍVEL",
        [TextKeys.GarageLocked] = "BLOQUEADA",
        [TextKeys.GarageYours] = "SUA MOTO",
        [TextKeys.GarageTopSpeed] = "Velocidade máxima",
        [TextKeys.GarageGearbox] = "Câmbio",
        [TextKeys.GarageTorque] = "Torque",
        [TextKeys.GarageWeight] = "Peso",
        [TextKeys.GarageGears] = "{0} marchas",
        [TextKeys.GarageRev] = "Segure para acelerar",
        [TextKeys.GarageChoose] = "Escolher esta moto",
        [TextKeys.GarageRiding] = "Pilotando: {0}",
        [TextKeys.GarageRide] = "PILOTAR  ▶",
        [TextKeys.GarageHint] = "← →  navegar     arrastar  girar a moto",
        [TextKeys.GarageLockedOffer] = "Bloqueada. Inscreva-se no nosso canal para liberar esta moto de vez.",
        [TextKeys.GarageSubscribe] = "Inscrever-se e liberar",
        [TextKeys.NameCaption] = "NOME DO PILOTO",
        [TextKeys.NamePlaceholder] = "Seu nome",
        [TextKeys.NameSave] = "Salvar",
        [TextKeys.NameWarning] = "Um nome tem de {0} a {1} caracteres.",
        [TextKeys.RoomsOpen] = "Online",
        [TextKeys.RoomsTitle] = "SALAS ONLINE",
        [TextKeys.RoomsRefresh] = "Atualizar",
        [TextKeys.RoomsList] = "Salas abertas",
        [TextKeys.RoomsHostLabel] = "Criar uma sala",
        [TextKeys.RoomsName] = "Nome da sala",
        [TextKeys.RoomsPlayers] = "Jogadores",
        [TextKeys.RoomsWarning] = "Use de 1 a 11 letras ou dígitos, sem espaços nem acentos.",
        [TextKeys.RoomsHost] = "CRIAR  ▶",
        [TextKeys.RoomsJoin] = "Entrar",
        [TextKeys.UpdateTitle] = "ATUALIZAÇÃO DISPONÍVEL",
        [TextKeys.UpdateText] = "Saiu uma nova versão do jogo. Atualize para continuar pilotando com todos online.",
        [TextKeys.SettingsTitle] = "Configurações",
        [TextKeys.SettingsDistance] = "Distância de visão (m)",
        [TextKeys.SettingsVolume] = "Volume geral",
        [TextKeys.SettingsQuality] = "Qualidade gráfica",
        [TextKeys.SettingsQualityHigh] = "Alta",
        [TextKeys.SettingsQualityMedium] = "Média",
        [TextKeys.SettingsQualityLow] = "Baixa",
        [TextKeys.SettingsShadows] = "Sombras",
        [TextKeys.SettingsControls] = "Controles na tela",
        [TextKeys.SettingsStick] = "Bastão",
        [TextKeys.SettingsButtons] = "Botões de seta",
        [TextKeys.SettingsRespawn] = "Voltar ao ponto de partida",
        [TextKeys.SettingsDone] = "Pronto",
    };
}
