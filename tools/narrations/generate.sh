#!/usr/bin/env bash
# Speaks the sample narrations and writes their transcripts. Every page document of the bundled
# content whose footer carries an audio button (action "audio", or data naming a clip under "audio/")
# gets a clip: espeak-ng reads the page's title and the opening of its text (an info page's content
# or paragraphs, a list page's entries) in the page's language, about MAX_CHARS characters cut at a
# sentence end. Each sentence is spoken on its own and the pieces are joined, so the transcript
# <output>/<lang>/<document>.vtt (WebVTT, one cue per sentence) times every sentence exactly as the
# clip says it. The speech starts after half a second and is padded with silence to at least
# MIN_SECONDS, then encoded as mono Ogg Vorbis at BITRATE kbit/s into <output>/<lang>/<document>.ogg,
# the clip that the button's data "audio/<lang>/<document>" names.
# Prints one line per clip with its length, size and number of cues.
#
# Needs espeak-ng, sox and oggenc (vorbis-tools) or ffmpeg, and python3 to read the documents.
# Usage: tools/narrations/generate.sh [content folder [output folder]]
#        (defaults: src/Cicerone/resources, and its "audio" folder)
#        LANGS="en" tools/narrations/generate.sh   speaks only these language folders
set -euo pipefail

ROOT="$(cd "$(dirname "$(readlink -f "${BASH_SOURCE[0]}")")/../.." && pwd)"
CONTENT="${1:-$ROOT/src/Cicerone/resources}"
OUT="${2:-$CONTENT/audio}"
MIN_SECONDS="${MIN_SECONDS:-20}"
BITRATE="${BITRATE:-48}"
MAX_CHARS="${MAX_CHARS:-420}"
LANGS="${LANGS:-}"   # only these language folders (separated by spaces); all when empty

for tool in espeak-ng sox python3; do
    command -v "$tool" >/dev/null || { echo "error: $tool is needed" >&2; exit 1; }
done

voice_for() {
    case "$1" in
        en) echo en-gb ;;
        de) echo de ;;
        rs|sr) echo sr ;;   # Serbian in Latin script
        zh) echo cmn ;;     # Mandarin
        ar) echo ar ;;
        *) echo "$1" ;;
    esac
}

encode() { # wav ogg
    if command -v oggenc >/dev/null; then oggenc -Q -b "$BITRATE" "$1" -o "$2"
    else ffmpeg -v error -y -i "$1" -ac 1 -c:a libvorbis -b:a "${BITRATE}k" "$2"; fi
}

WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT

# The spoken sentences of a page document, one a line, or nothing when the page is not narrated.
narration_text() { # file
    python3 - "$1" "$MAX_CHARS" <<'PY'
import re, sys, xml.etree.ElementTree as ET
path, limit = sys.argv[1], int(sys.argv[2])
root = ET.parse(path).getroot()
buttons = root.findall("footer/buttons/button")
if not any((b.findtext("action") or "").strip() == "audio" or (b.findtext("data") or "").strip().startswith("audio/") for b in buttons):
    sys.exit(0)
def clean(s):
    s = re.sub(r"\[/?[^\]]*\]", " ", s or "")      # inline markup tags
    s = re.sub(r"<[^>]*>", " ", s)
    s = re.sub(r"\s+", " ", s).strip()
    s = re.sub(r" (?=[.,;:!?،؛؟。，；：！？])", "", s)  # a tag's space before its punctuation
    return re.sub(r"(?<=[\u3000-\u9fff\uff00-\uffef]) (?=[\u3000-\u9fff\uff00-\uffef])", "", s)  # and between Chinese characters
def sentence(s):
    s = clean(s)
    return s if not s or s[-1] in ".!?:。！？：؟" else s + ("。" if re.search(r"[\u3400-\u9fff]", s) else ".")
body = root.find("body")
if body is None: sys.exit(0)
parts = []
title = body.findtext("title") or root.findtext("header/title")
content = body.findtext("content")
paragraphs = [p.findtext("text") for p in body.iter("p")]
items = [i.findtext("text") for i in body.iter("listItem")]
if content or any(paragraphs):
    # A line of the content or of a paragraph is a sentence of its own (a heading ends where its line does).
    parts = [title] + [line for t in [content] + paragraphs if t for line in t.split("\n")]
elif items:
    # An entry's title and its subtitle (after "~") are two sentences.
    parts = [root.findtext("header/title")] + [half for i in items if i for half in i.split("~")]
text = " ".join(sentence(p) for p in parts if p and clean(p))
# The opening of the text, ended at a sentence.
out, length = [], 0
# Chinese says more in a character: its clips take as long with a quarter as many.
if re.search(r"[\u3400-\u9fff]", text): limit //= 4
# Sentences end at . ! ? (not after an abbreviation such as "St.") and at Chinese full stops.
# A piece that goes on in lower case was no sentence end: an ordinal number ("2. vek", "1421. godine").
sentences = []
for s in re.split(r"(?<!\bSt\.)(?<!\bMt\.)(?<!\bDr\.)(?<!\bNo\.)(?<=[.!?؟])\s+|(?<=[。！？])", text):
    s = s.strip()
    if not s: continue
    if sentences and s[0].islower(): sentences[-1] += " " + s
    else: sentences.append(s)
for s in sentences:
    if out and length + len(s) + 1 > limit: break
    out.append(s)
    length += len(s) + 1
print("\n".join(out))
PY
}

shopt -s nullglob
for dir in "$CONTENT"/data/*/; do
    lang="$(basename "$dir")"
    if [ -n "$LANGS" ] && [[ " $LANGS " != *" $lang "* ]]; then continue; fi
    voice="$(voice_for "$lang")"
    for doc in "$dir"*.xml; do
        name="$(basename "$doc" .xml)"
        text="$(narration_text "$doc")"
        [ -n "$text" ] || continue
        out="$OUT/$lang/$name.ogg"
        vtt="$OUT/$lang/$name.vtt"
        mkdir -p "$(dirname "$out")"
        # Each sentence spoken alone; the cue of a sentence runs from where its piece starts to where it ends.
        pieces=()
        start=0.5
        cues=""
        n=0
        while IFS= read -r sentence; do
            [ -n "$sentence" ] || continue
            n=$((n + 1))
            espeak-ng -v "$voice" -s 150 -w "$WORK/s$n.wav" -- "$sentence"
            pieces+=("$WORK/s$n.wav")
            len="$(soxi -D "$WORK/s$n.wav")"
            cues+="$(python3 - "$start" "$len" "$sentence" <<'PY'
import sys
start, length, text = float(sys.argv[1]), float(sys.argv[2]), sys.argv[3]
def stamp(t):
    ms = int(round(t * 1000))
    return f"{ms // 3600000:02}:{ms // 60000 % 60:02}:{ms // 1000 % 60:02}.{ms % 1000:03}"
text = text.replace("&", "&amp;").replace("<", "&lt;").replace(">", "&gt;")
print(f"\n{stamp(start)} --> {stamp(start + length)}\n{text}")
PY
)"$'\n'
            start="$(python3 -c "print($start + $len)")"
        done <<< "$text"
        if [ "${#pieces[@]}" -gt 1 ]; then sox "${pieces[@]}" "$WORK/speech.wav"; else cp "${pieces[0]}" "$WORK/speech.wav"; fi
        spoken="$(soxi -D "$WORK/speech.wav")"
        pad="$(python3 -c "print(max(0.0, $MIN_SECONDS - $spoken) + 1.0)")"
        sox "$WORK/speech.wav" "$WORK/padded.wav" pad 0.5 "$pad"
        encode "$WORK/padded.wav" "$out"
        printf 'WEBVTT\n%s' "$cues" > "$vtt"
        printf '%-4s %-28s %6.1f s  %4d KB  %2d cues\n' "$lang" "$name" "$(soxi -D "$WORK/padded.wav")" "$(( $(stat -c %s "$out") / 1024 ))" "$n"
    done
done
