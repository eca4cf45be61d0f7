# Shell functions over setup/packages.txt, sourced by ./cicerone, ./test.sh and .ci/run.
# sys_ensure WHO SCOPE... installs what is missing when it runs as root on a system with apt
# (saying what and why), and otherwise prints the command to type and returns 1.

SYS_LIST="$(dirname "${BASH_SOURCE[0]}")/packages.txt"

# Package names of the given scopes ("run", "page", "test"), one a line.
sys_packages() {
    local scope feature rest want
    while read -r scope feature rest; do
        case "$scope" in ''|'#'*) continue ;; esac
        for want in "$@"; do
            if [ "$scope" = "$want" ]; then printf '%s\n' $rest; fi
        done
    done <"$SYS_LIST"
}

# Features (with their scope) that the given package belongs to, for messages: "video (page)".
sys_feature_of() {
    local scope feature rest
    while read -r scope feature rest; do
        case "$scope" in ''|'#'*) continue ;; esac
        case " $rest " in *" $1 "*) echo "$feature" ;; esac
    done <"$SYS_LIST"
}

sys_installed() {
    local s
    for name in "$1" "${1}t64"; do
        s="$(dpkg-query -W -f='${Status}' "$name" 2>/dev/null)" || continue
        [ "$s" = "install ok installed" ] && return 0
    done
    return 1
}

# The packages of the given list that are not installed. Without dpkg (not Debian or Ubuntu) the
# system's own package names are unknown, so nothing is reported missing.
sys_missing() {
    command -v dpkg-query >/dev/null 2>&1 || return 0
    local p
    for p in "$@"; do sys_installed "$p" || echo "$p"; done
}

# The name this release's apt knows for each package (libasound2 became libasound2t64).
sys_apt_names() {
    local p
    for p in "$@"; do
        if apt-cache show "$p" >/dev/null 2>&1; then echo "$p"
        elif apt-cache show "${p}t64" >/dev/null 2>&1; then echo "${p}t64"
        else echo "note: package $p is not available on this system" >&2; fi
    done
}

sys_can_install() {
    [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1
}

# sys_ensure WHO SCOPE...: makes sure the packages of the scopes are installed.
sys_ensure() {
    local who="$1"; shift
    local missing
    missing="$(sys_missing $(sys_packages "$@") | sort -u | tr '\n' ' ')"
    missing="${missing% }"
    [ -z "$missing" ] && return 0
    local features
    features="$(for p in $missing; do sys_feature_of "$p"; done | sort -u | tr '\n' ' ')"
    if sys_can_install; then
        echo "$who: installing system packages for ${features% }: $missing" >&2
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -q >/dev/null 2>&1 || echo "$who: apt-get update failed; using the package lists at hand" >&2
        local names
        names="$(sys_apt_names $missing | tr '\n' ' ')"
        if [ -n "${names// /}" ] && apt-get install -y -q --no-install-recommends $names >&2; then
            return 0
        fi
        echo "$who: installing system packages failed" >&2
        return 1
    fi
    echo "$who: missing system packages for ${features% }: $missing" >&2
    echo "$who: install them with:  sudo apt-get install -y --no-install-recommends $missing" >&2
    return 1
}
