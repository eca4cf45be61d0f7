#!/usr/bin/env bash
# Makes the AR page's bundled media from the sample illustrations (deterministic, single-threaded):
#   resources/ar/camera.mp4       the stand-in camera clip (tools/ARClipGen)
#   resources/video/ar/NAME.mp4   the short film each poster plays: a slow pan over two pictures
set -euo pipefail
ROOT="$(cd "$(dirname "$(readlink -f "${BASH_SOURCE[0]}")")/../.." && pwd)"
IMG="$ROOT/src/Cicerone/resources/img"
OUT="$ROOT/src/Cicerone/resources"
mkdir -p "$OUT/ar" "$OUT/video/ar"

film() { # name picture1 picture2
    ffmpeg -loglevel error -y -loop 1 -t 4 -i "$IMG/$2.jpg" -loop 1 -t 4 -i "$IMG/$3.jpg" -filter_complex \
        "[0]scale=720:480,zoompan=z='1+0.0015*on':x='iw/2-(iw/zoom/2)':y='ih/2-(ih/zoom/2)':d=96:s=480x320:fps=24[a];\
         [1]scale=720:480,zoompan=z='1.15-0.0015*on':x='iw/2-(iw/zoom/2)':y='ih/2-(ih/zoom/2)':d=96:s=480x320:fps=24[b];\
         [a][b]xfade=transition=fade:duration=1:offset=3,format=yuv420p[v]" \
        -map "[v]" -c:v libx264 -preset slow -crf 30 -threads 1 -x264-params threads=1 \
        -fflags +bitexact -flags:v +bitexact -map_metadata -1 -movflags +faststart "$OUT/video/ar/$1.mp4"
    echo "video/ar/$1.mp4: $(du -k "$OUT/video/ar/$1.mp4" | cut -f1) KB"
}
film market market_produce market_square
film harbour harbour_boats lighthouse_sunset
film museum museum_hall museum_sculptures

dotnet run -c Release --project "$ROOT/tools/ARClipGen" -- "$OUT/ar/camera.mp4" --images "$IMG"
