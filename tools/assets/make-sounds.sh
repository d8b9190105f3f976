#!/bin/sh
# Regenerates every sound of the game into src/Scopa.Game/assets/sounds.
# Needs sox (with its OGG Vorbis format) and espeak-ng; the music comes from MusicGen.
# Effects are 22.05 kHz mono 16-bit WAV, the spoken phrases too; at the end all of them are brought to one
# loudness (tools/assets/Loudness),
# the music is OGG Vorbis at about -6 dBFS so that it sits under everything else.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../src/Scopa.Game/assets/sounds"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
fx() { sox -R -q -r 44100 -c 1 -b 32 -e floating-point "$@" gain -8; }

# card laid on the table: a short papery slap with a soft body
fx -n "$tmp/a.wav" synth 0.11 pinknoise vol 0.4 fade q 0.001 0.11 0.1 highpass 300 lowpass 4500
fx -n "$tmp/b.wav" synth 0.11 sine 140 fade q 0.001 0.11 0.1
sox -R -q -m -v 1 "$tmp/a.wav" -v 0.5 "$tmp/b.wav" "$tmp/c.wav"
sox -R -q -G "$tmp/c.wav" -r 22050 -b 16 -e signed-integer "$out/card_laid.wav" norm -3

# card slid onto a pile: a brushed swish
fx -n "$tmp/a.wav" synth 0.22 brownnoise vol 0.4 fade h 0.03 0.22 0.16 bandpass 1800 1.2q
sox -R -q -G "$tmp/a.wav" -r 22050 -b 16 -e signed-integer "$out/card_pile.wav" norm -3

# your turn: two soft bell notes rising a fifth
fx -n "$tmp/a.wav" synth 0.5 pluck E5 fade q 0.005 0.5 0.4 pad 0 0.5
fx -n "$tmp/b.wav" synth 0.6 pluck B5 fade q 0.005 0.6 0.5 pad 0.16 0.24
sox -R -q -m "$tmp/a.wav" "$tmp/b.wav" "$tmp/c.wav"
sox -R -q -G "$tmp/c.wav" -r 22050 -b 16 -e signed-integer "$out/your_turn.wav" reverb 25 50 40 norm -3

# sweep: a quick rising flourish on plucked strings, ending on a ringing chord
k=0
for note in C5 E5 G5 C6; do
    fx -n "$tmp/n_$k.wav" synth 0.35 pluck $note fade q 0.003 0.35 0.25 pad "0.0$((k * 8))" "$((9 - k)).0"
    k=$((k + 1))
done
fx -n "$tmp/d.wav" synth 0.9 pluck C6 pluck E6 fade q 0.003 0.9 0.7 pad 0.32 8
sox -R -q -m "$tmp/n_0.wav" "$tmp/n_1.wav" "$tmp/n_2.wav" "$tmp/n_3.wav" "$tmp/d.wav" "$tmp/e.wav" trim 0 1.3
sox -R -q -G "$tmp/e.wav" -r 22050 -b 16 -e signed-integer "$out/sweep.wav" reverb 30 50 60 norm -3

# clock tick: a dry wooden click
fx -n "$tmp/a.wav" synth 0.045 square 1800 vol 0.4 fade q 0.0005 0.045 0.04 highpass 900 lowpass 6000
sox -R -q -G "$tmp/a.wav" -r 22050 -b 16 -e signed-integer "$out/clock_tick.wav" norm -3

# drop: a soft thud of a card landing where the player let it go
fx -n "$tmp/a.wav" synth 0.14 sine 110 fade q 0.002 0.14 0.12
fx -n "$tmp/b.wav" synth 0.14 pinknoise vol 0.4 fade q 0.001 0.14 0.13 lowpass 1200
sox -R -q -m -v 0.8 "$tmp/a.wav" -v 0.6 "$tmp/b.wav" "$tmp/c.wav"
sox -R -q -G "$tmp/c.wav" -r 22050 -b 16 -e signed-integer "$out/drop.wav" norm -3

# button click: short and light
fx -n "$tmp/a.wav" synth 0.03 sine 1400 fade q 0.0005 0.03 0.028
fx -n "$tmp/b.wav" synth 0.03 whitenoise vol 0.4 fade q 0.0005 0.03 0.029 highpass 2500
sox -R -q -m -v 0.8 "$tmp/a.wav" -v 0.2 "$tmp/b.wav" "$tmp/c.wav"
sox -R -q -G "$tmp/c.wav" -r 22050 -b 16 -e signed-integer "$out/button_click.wav" norm -3

# coin: a bright metallic ding with a second, higher partial
fx -n "$tmp/a.wav" synth 0.7 sine 2093 sine 2794 fade q 0.001 0.7 0.68
fx -n "$tmp/b.wav" synth 0.7 sine 3520 fade q 0.001 0.25 0.24
sox -R -q -m -v 0.8 "$tmp/a.wav" -v 0.25 "$tmp/b.wav" "$tmp/c.wav"
sox -R -q -G "$tmp/c.wav" -r 22050 -b 16 -e signed-integer "$out/coin.wav" norm -3

# background music: a looping piece for plucked strings
dotnet run -c Release --project "$here/MusicGen" -- "$tmp/music.wav" >/dev/null
sox -R -q -G "$tmp/music.wav" -C 2 "$out/music.ogg"

# the ten spoken phrases, in Italian
say() {
    # $3 is the voice variant, $4 words a minute, $5 pitch; the phrase is spoken with some emphasis
    espeak-ng -v "it+$3" -s "$4" -p "$5" -a 160 -m -w "$tmp/v.wav" "<speak><prosody pitch=\"+10%\" range=\"x-high\">$2</prosody></speak>"
    sox -R -q -G "$tmp/v.wav" -r 22050 -c 1 -b 32 -e floating-point "$tmp/w.wav" gain -6 silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse
    sox -R -q -G "$tmp/w.wav" -b 16 -e signed-integer "$out/$1.wav" gain -6 highpass 90 lowpass 7500 bass +3 treble -2 pad 0.03 0.08 reverb 12 50 30 norm -2
}
say butta_giu_mani      "Butta giù le mani!"        Mario   150 48
say che_zozzeria        "Che zozzeria!"             Antonio 140 40
say avetevisto_clip     "Avete visto?"              Marco   150 55
say che_voletechevedica "Che volete che ve dica?"   Mario   145 45
say io_metemagno        "Io me te magno!"           Antonio 150 38
say limortaccisui       "Li mortacci sui!"          Marco   140 42
say maccarone           "Maccarone!"                Mario   135 50
say mhaiprovocato       "M'hai provocato!"          Antonio 145 44
say poveraccio          "Poveraccio!"               Marco   130 40
say tankyouverymucth    "Thank you very much!"      Mario   140 50
# One loudness for every effect and phrase (EBU R128 integrated loudness, true peaks under -1 dBTP).
loud="dotnet run --project $here/Loudness --"
$loud match "$out" --target -19 button_click.wav card_laid.wav card_pile.wav clock_tick.wav coin.wav drop.wav sweep.wav your_turn.wav
$loud match "$out" avetevisto_clip.wav butta_giu_mani.wav che_voletechevedica.wav che_zozzeria.wav io_metemagno.wav limortaccisui.wav maccarone.wav mhaiprovocato.wav poveraccio.wav tankyouverymucth.wav
echo "sounds written to $out"
