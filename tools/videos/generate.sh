#!/usr/bin/env bash
# Makes the sample videos of the bundled guide from its illustrations: for each clip, four pictures
# of the sample town pan slowly across a 1280x720 frame at 30 frames per second, one after the
# other with a one-second cross-fade, under a title card at the start (no time or other marks on
# the picture: the player shows the time); the sound is a generated music track with a soft bell on every whole second (which makes
# a drift between sound and picture easy to hear). Everything is computed from the pictures and
# fixed expressions, with fixed encoder settings, so the same FFmpeg makes the same files.
#
#   video/varenta.mp4   H.264 + AAC   old town and harbour
#   video/vida.mp4      H.264 + AAC   cable car, summit, lake and forest
#   video/orlovac.webm  VP9 + Opus    the fortress by day and by night
#
# Key frames every 2 s keep seeking quick; MP4s have their index at the front ("faststart"), so
# they can also be streamed over http. Prints one line per clip with its length and size.
# Needs ffmpeg (with libx264, libvpx and libopus, as Debian's package has).
# Usage: tools/videos/generate.sh [content folder [output folder]]
#        (defaults: src/Cicerone/resources, and its "video" folder)
set -euo pipefail

ROOT="$(cd "$(dirname "$(readlink -f "${BASH_SOURCE[0]}")")/../.." && pwd)"
CONTENT="${1:-$ROOT/src/Cicerone/resources}"
OUT="${2:-$CONTENT/video}"
FONT="$ROOT/src/Cicerone.Platform/Fonts/NotoSans-Bold.ttf"
SHOT="${SHOT:-10}"     # seconds per picture (before the cross-fades)
FADE=1

command -v ffmpeg >/dev/null || { echo "error: ffmpeg is needed" >&2; exit 1; }
mkdir -p "$OUT"

# clip  title  bell-Hz  root-Hz  container  picture...
make_clip() {
    local name="$1" title="$2" bell="$3" root="$4" kind="$5"; shift 5
    local pictures=("$@") inputs=() chain="" n=${#pictures[@]}
    local total=$(( n * SHOT - (n - 1) * FADE ))
    local i=0
    for p in "${pictures[@]}"; do
        inputs+=(-loop 1 -framerate 30 -t "$SHOT" -i "$CONTENT/img/$p.jpg")
        # Alternate the pan: left to right, then right to left.
        local x="(iw-ow)*t/$SHOT"; [ $((i % 2)) -eq 1 ] && x="(iw-ow)*(1-t/$SHOT)"
        chain+="[$i:v]scale=1600:-2,crop=1280:720:x='$x':y='(ih-oh)/2',setsar=1,format=yuv420p[p$i];"
        i=$((i + 1))
    done
    local last="p0" offset=$(( SHOT - FADE ))
    for ((i = 1; i < n; i++)); do
        chain+="[$last][p$i]xfade=transition=fade:duration=$FADE:offset=$offset[x$i];"
        last="x$i"; offset=$(( offset + SHOT - FADE ))
    done
    chain+="[$last]drawtext=fontfile='$FONT':text='$title':fontsize=88:fontcolor=white:x=(w-tw)/2:y=h*0.42"
    chain+=":box=1:boxcolor=black@0.45:boxborderw=28:alpha='if(lt(t,0.5),t/0.5,if(lt(t,3.5),1,max(0,(4-t)/0.5)))'[v]"
    # Music: a slow three-note pad whose root moves every 4 s, and a bell on every whole second.
    local music="0.05*(sin(2*PI*R*t)+sin(2*PI*R*1.2599*t)+sin(2*PI*R*1.4983*t))*(0.7+0.3*sin(2*PI*0.125*t))"
    music="${music//R/($root*if(lt(mod(t,16),8),if(lt(mod(t,8),4),1,1.1225),if(lt(mod(t,8),4),0.8909,1)))}"
    music+="+0.12*sin(2*PI*$bell*t)*exp(-7*mod(t,1))"
    music+="+0.04*sin(2*PI*${bell}*2*t)*exp(-11*mod(t,1))"
    local fade="afade=t=in:d=1,afade=t=out:st=$(( total - 2 )):d=2"

    local file="$OUT/$name.$kind" common=(-nostdin -v error -y "${inputs[@]}" -f lavfi -i "aevalsrc=exprs='$music|$music':s=48000:d=$total"
        -filter_complex "$chain" -map "[v]" -map "$n:a" -af "$fade" -t "$total" -r 30 -g 60 -keyint_min 60
        -map_metadata -1 -fflags +bitexact -flags:v +bitexact -flags:a +bitexact -threads 4)
    if [ "$kind" = mp4 ]; then
        ffmpeg "${common[@]}" -c:v libx264 -preset medium -crf 27 -maxrate 800k -bufsize 1600k -pix_fmt yuv420p \
            -c:a aac -b:a 96k -ac 2 -movflags +faststart "$file"
    else
        ffmpeg "${common[@]}" -c:v libvpx-vp9 -b:v 650k -crf 36 -deadline good -cpu-used 4 -row-mt 0 -tile-columns 0 \
            -c:a libopus -b:a 80k -ac 2 "$file"
    fi
    printf '%-14s %5s s %8s bytes\n' "$name.$kind" "$total" "$(stat -c %s "$file")"
}

make_clip varenta "Varenta" 880 220 mp4 oldtown_street oldtown_roofs harbour_boats lighthouse_sunset
make_clip vida "Vida" 784 196 mp4 cablecar cablecar_summit lake_morning forest_trail
make_clip orlovac "Orlovac" 659.26 164.81 webm fortress_day fortress_gate fortress_view fortress_night
