#!/usr/bin/env bash
# Speaks the sample narrations: for every info page of the bundled content (a page document with a
# "content" text or a "pList" of paragraphs) and for the list pages named below, espeak-ng reads
# the page's title and text in the page's language into a WAV, which is padded with silence to at
# least MIN_SECONDS and encoded as mono Ogg Vorbis at BITRATE kbit/s into
# resources/audio/<lang>/<document>.ogg. Prints one line per clip with its length.
#
# Needs espeak-ng, sox and oggenc (vorbis-tools) or ffmpeg, and python3 to read the documents.
# Usage: tools/narrations/generate.sh [content folder]   (default: src/Cicerone/resources)
set -euo pipefail

ROOT="$(cd "$(dirname "$(readlink -f "${BASH_SOURCE[0]}")")/../.." && pwd)"
CONTENT="${1:-$ROOT/src/Cicerone/resources}"
MIN_SECONDS="${MIN_SECONDS:-20}"
BITRATE="${BITRATE:-48}"
# List pages narrated as well (title and entries), by document name.
LIST_PAGES="${LIST_PAGES:-sights}"

for tool in espeak-ng sox python3; do
    command -v "$tool" >/dev/null || { echo "error: $tool is needed" >&2; exit 1; }
done

voice_for() {
    case "$1" in
        en) echo en-gb ;;
        de) echo de ;;
        rs|sr) echo sr ;;   # Serbian in Latin script
        *) echo "$1" ;;
    esac
}

encode() { # wav ogg
    if command -v oggenc >/dev/null; then oggenc -Q -b "$BITRATE" "$1" -o "$2"
    else ffmpeg -v error -y -i "$1" -ac 1 -c:a libvorbis -b:a "${BITRATE}k" "$2"; fi
}

WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT

# The spoken text of a page document, or nothing when the page is not narrated.
narration_text() { # file document
    python3 - "$1" "$2" "$LIST_PAGES" <<'PY'
import re, sys, xml.etree.ElementTree as ET
path, name, lists = sys.argv[1], sys.argv[2], sys.argv[3].split()
root = ET.parse(path).getroot()
def clean(s):
    s = re.sub(r"\[/?[^\]]*\]", " ", s or "")      # inline markup tags
    s = re.sub(r"<[^>]*>", " ", s)
    return re.sub(r"\s+", " ", s).strip()
def sentence(s):
    s = clean(s)
    return s if not s or s[-1] in ".!?:" else s + "."
body = root.find("body")
if body is None: sys.exit(0)
parts = []
title = body.findtext("title") or root.findtext("header/title")
content = body.findtext("content")
paragraphs = [p.findtext("text") for p in body.iter("p")]
items = [i.findtext("text") for i in body.iter("listItem")]
if content or any(paragraphs):
    parts = [title, content] + paragraphs
elif name in lists and items:
    parts = [root.findtext("header/title")] + items
print(" ".join(sentence(p) for p in parts if p and clean(p)))
PY
}

shopt -s nullglob
for dir in "$CONTENT"/data/*/; do
    lang="$(basename "$dir")"
    voice="$(voice_for "$lang")"
    for doc in "$dir"*.xml; do
        name="$(basename "$doc" .xml)"
        text="$(narration_text "$doc" "$name")"
        [ -n "$text" ] || continue
        out="$CONTENT/audio/$lang/$name.ogg"
        mkdir -p "$(dirname "$out")"
        espeak-ng -v "$voice" -s 150 -w "$WORK/speech.wav" -- "$text"
        spoken="$(soxi -D "$WORK/speech.wav")"
        pad="$(python3 -c "print(max(0.0, $MIN_SECONDS - $spoken) + 1.0)")"
        sox "$WORK/speech.wav" "$WORK/padded.wav" pad 0.5 "$pad"
        encode "$WORK/padded.wav" "$out"
        printf '%-4s %-28s %6.1f s  %4d KB\n' "$lang" "$name" "$(soxi -D "$WORK/padded.wav")" "$(( $(stat -c %s "$out") / 1024 ))"
    done
done
