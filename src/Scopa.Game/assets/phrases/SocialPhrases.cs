/*
 * Keeps the wording for messaging, table chat, picture choosing and avatar making in one static
 * table and merges it into a localizer. AddTo goes through All in order, asks the localizer
 * whether it has the key, and adds the row with its four languages only if it does not. The table
 * is the single source for both steps, so a new text needs just a new row here. The localizer is
 * the only thing AddTo changes, and it must have been filled before a screen looks these keys up.
 */
namespace Scopa.Game.Assets.Phrases;

/// <summary>The texts of the private messages, the table chat, the profile picture and the avatar creator.</summary>
public static class SocialPhrases
{
    /// <summary>
    /// No text here has a placeholder, so these can be shown as they stand. Several rows tell close
    /// outcomes apart and should stay distinct: messages_not_delivered is about the receiving
    /// player, messages_failed about the network while sending, and messages_network about loading
    /// the list. Likewise picture_upload_failed still says the picture was saved on this side,
    /// unlike the chooser errors, where no picture was taken. The accepted formats, PNG and JPEG,
    /// are named in both chooser_title and chooser_not_picture, so a change of formats touches both
    /// rows in four languages. Equal words under two keys, such as messages_send and chat_send, can
    /// be reworded separately.
    /// </summary>
    public static readonly IReadOnlyList<PhraseEntry> All =
    [
        // Messages
        new("messages_players", "Players", "Giocatori", "Jugadores", "Jogadores"),
        new("messages_loading", "Loading…", "Caricamento…", "Cargando…", "Carregando…"),
        new("messages_no_players", "No players to write to yet", "Ancora nessun giocatore a cui scrivere", "Todavía no hay jugadores a quien escribir", "Ainda não há jogadores para escrever"),
        new("messages_empty", "No messages yet: write the first one!", "Ancora nessun messaggio: scrivi il primo!", "Aún no hay mensajes: ¡escribe el primero!", "Ainda não há mensagens: escreva a primeira!"),
        new("messages_choose", "Choose a player to read and write messages", "Scegli un giocatore per leggere e scrivere messaggi", "Elige un jugador para leer y escribir mensajes", "Escolha um jogador para ler e escrever mensagens"),
        new("messages_hint", "Write a message…", "Scrivi un messaggio…", "Escribe un mensaje…", "Escreva uma mensagem…"),
        new("messages_send", "Send", "Invia", "Enviar", "Enviar"),
        new("messages_clear", "Clear", "Cancella", "Borrar", "Apagar"),
        new("messages_sent", "Sent", "Inviato", "Enviado", "Enviado"),
        new("messages_not_registered", "Register in your profile to send messages", "Registrati nel profilo per inviare messaggi", "Regístrate en tu perfil para enviar mensajes", "Registre-se no seu perfil para enviar mensagens"),
        new("messages_not_delivered", "Not delivered: this player cannot receive messages now", "Non consegnato: questo giocatore ora non può ricevere messaggi", "No entregado: este jugador no puede recibir mensajes ahora", "Não entregue: este jogador não pode receber mensagens agora"),
        new("messages_failed", "Not sent: network problems. Try again", "Non inviato: problemi di rete. Riprova", "No enviado: problemas de red. Inténtalo de nuevo", "Não enviado: problemas de rede. Tente de novo"),
        new("messages_network", "Network problems: the list could not be loaded", "Problemi di rete: impossibile caricare la lista", "Problemas de red: no se pudo cargar la lista", "Problemas de rede: não foi possível carregar a lista"),

        // Table chat
        new("chat_hint", "Type a message…", "Scrivi un messaggio…", "Escribe un mensaje…", "Escreva uma mensagem…"),
        new("chat_send", "Send", "Invia", "Enviar", "Enviar"),
        new("chat_not_sent", "Your message was not sent", "Il tuo messaggio non è stato inviato", "Tu mensaje no se envió", "Sua mensagem não foi enviada"),

        // Profile picture
        new("picture_choose", "Choose a picture", "Scegli una foto", "Elige una foto", "Escolha uma foto"),
        new("picture_avatar", "Create an avatar", "Crea un avatar", "Crea un avatar", "Crie um avatar"),
        new("picture_saved", "Picture saved", "Foto salvata", "Foto guardada", "Foto salva"),
        new("picture_uploaded", "Picture saved and sent to the server", "Foto salvata e inviata al server", "Foto guardada y enviada al servidor", "Foto salva e enviada ao servidor"),
        new("picture_upload_failed", "Picture saved here; sending it failed", "Foto salvata qui; l'invio non è riuscito", "Foto guardada aquí; el envío falló", "Foto salva aqui; o envio falhou"),
        new("chooser_title", "Choose a picture (PNG or JPEG)", "Scegli un'immagine (PNG o JPEG)", "Elige una imagen (PNG o JPEG)", "Escolha uma imagem (PNG ou JPEG)"),
        new("chooser_pictures", "Pictures", "Immagini", "Imágenes", "Imagens"),
        new("chooser_downloads", "Downloads", "Download", "Descargas", "Downloads"),
        new("chooser_home", "Home", "Home", "Inicio", "Início"),
        new("chooser_up", "Up", "Su", "Subir", "Acima"),
        new("chooser_nothing", "This folder is empty: no pictures and no folders.", "Questa cartella è vuota: niente immagini né cartelle.", "Esta carpeta está vacía: no hay imágenes ni carpetas.", "Esta pasta está vazia: sem imagens nem pastas."),
        new("chooser_root", "Computer", "Computer", "Equipo", "Computador"),
        new("chooser_not_picture", "This file is not a PNG or JPEG picture", "Questo file non è un'immagine PNG o JPEG", "Este archivo no es una imagen PNG o JPEG", "Este arquivo não é uma imagem PNG ou JPEG"),
        new("chooser_too_large", "This picture is too large", "Questa immagine è troppo grande", "Esta imagen es demasiado grande", "Esta imagem é grande demais"),
        new("chooser_broken", "This picture is damaged and cannot be read", "Questa immagine è danneggiata e non si può leggere", "Esta imagen está dañada y no se puede leer", "Esta imagem está danificada e não pode ser lida"),
        new("chooser_missing", "This file cannot be opened", "Questo file non si può aprire", "No se puede abrir este archivo", "Este arquivo não pode ser aberto"),
        new("chooser_loading", "Opening the picture…", "Apertura dell'immagine…", "Abriendo la imagen…", "Abrindo a imagem…"),

        // Avatar creator
        new("avatar_title", "Create your avatar", "Crea il tuo avatar", "Crea tu avatar", "Crie seu avatar"),
        new("avatar_body", "Skin", "Pelle", "Piel", "Pele"),
        new("avatar_hair", "Hair", "Capelli", "Pelo", "Cabelo"),
        new("avatar_kit", "Shirt", "Maglia", "Camiseta", "Camisa"),
        new("avatar_face", "Face", "Viso", "Cara", "Rosto"),
        new("avatar_ok", "Use this avatar", "Usa questo avatar", "Usar este avatar", "Usar este avatar"),
    ];

    /// <summary>Adds the table to a localiser (a key already there keeps its text).</summary>
    public static void AddTo(Scopa.Engine.Localization.Localizer localizer)
    {
        // The check works per key, not per language: if the localizer already has chat_send, the
        // whole row is skipped and none of its four texts is compared or filled in. Order
        // therefore matters when two tables share a key, because the one added first supplies the
        // text. For the same reason, a text edited here has no effect on a localizer that got the
        // key earlier. In the Add call the languages go by position, English, Italian, Spanish,
        // Portuguese, and must stay in step with the rows above.
        foreach (var p in All)
            if (!localizer.Has(p.Key)) localizer.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
    }
}
