# Shared set-up of ./run and ./test: installs only what is missing. Sourced, not run.
# Safe to call again and again; every step checks before it installs.

VELMORA_ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
VELMORA_DEPS="$VELMORA_ROOT/.deps"
VELMORA_FONT_PACKAGES=(raleway@0.4.2 pacifico@0.4.1 open-sans@0.4.2 lobster@0.4.1 noto-serif@0.4.2 caveat@0.4.2)
VELMORA_ICON_PACKAGE="@tabler/icons@3.51.0"
VELMORA_EMOJI_PACKAGE="@iconify-json/fluent-emoji-flat@1.2.6"

_as_root() {
    if [ "$(id -u)" -eq 0 ]; then "$@"; else sudo "$@"; fi
}

_apt_updated=0
_apt_install() {
    local missing=()
    local pkg
    for pkg in "$@"; do
        dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || missing+=("$pkg")
    done
    [ ${#missing[@]} -eq 0 ] && return 0
    echo "Installing: ${missing[*]}" >&2
    if [ $_apt_updated -eq 0 ]; then
        _as_root env DEBIAN_FRONTEND=noninteractive apt-get update -qq >&2
        _apt_updated=1
    fi
    _as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >&2
}

_install_fonts() {
    local stamp="$VELMORA_DEPS/fonts/.installed-v1"
    # The stamp counts only together with the faces themselves, so a failed install is retried.
    if [ -f "$stamp" ] && [ "$(find "$VELMORA_DEPS/fonts" -name '*.ttf' | wc -l)" -ge 6 ]; then return 0; fi
    command -v npm >/dev/null 2>&1 || _apt_install nodejs npm
    local work="$VELMORA_DEPS/npm"
    mkdir -p "$work" "$VELMORA_DEPS/fonts"
    local packages=()
    local name
    for name in "${VELMORA_FONT_PACKAGES[@]}"; do packages+=("@expo-google-fonts/$name"); done
    echo "Installing fonts: ${VELMORA_FONT_PACKAGES[*]}" >&2
    (cd "$work" && npm install --no-save --no-audit --no-fund --loglevel=error --prefix . "${packages[@]}" >&2) || return 1
    # Keep the four faces the text layer uses: regular, bold, italic and bold italic.
    find "$work/node_modules/@expo-google-fonts" -name '*.ttf' \
        \( -name '*_400Regular.ttf' -o -name '*_700Bold.ttf' -o -name '*_400Regular_Italic.ttf' -o -name '*_700Bold_Italic.ttf' \) \
        -exec cp {} "$VELMORA_DEPS/fonts/" \; || return 1
    touch "$stamp"
}

_install_icons() {
    local folder="$VELMORA_DEPS/icons"
    local stamp="$folder/.installed-${VELMORA_ICON_PACKAGE##*@}"
    # The stamp holds the number of icons copied and counts only when they and the licence are all there, so a failed install is retried.
    if [ -f "$stamp" ] && [ -f "$folder/LICENSE" ] && [ "$(find "$folder" -maxdepth 1 -name '*.svg' | wc -l)" = "$(cat "$stamp")" ]; then return 0; fi
    command -v npm >/dev/null 2>&1 || _apt_install nodejs npm
    local work="$VELMORA_DEPS/npm-icons"
    mkdir -p "$work"
    echo "Installing icons: $VELMORA_ICON_PACKAGE" >&2
    (cd "$work" && npm install --no-save --no-audit --no-fund --loglevel=error --prefix . "$VELMORA_ICON_PACKAGE" >&2) || return 1
    local package="$work/node_modules/@tabler/icons"
    [ -d "$package/icons/outline" ] && [ -f "$package/LICENSE" ] || return 1
    rm -rf "$folder"
    mkdir -p "$folder"
    # One flat folder: outline icons by their names, filled ones with "-filled" after the name.
    cp "$package"/icons/outline/*.svg "$folder/" || return 1
    local svg
    for svg in "$package"/icons/filled/*.svg; do
        [ -f "$svg" ] || continue
        cp "$svg" "$folder/$(basename "$svg" .svg)-filled.svg" || return 1
    done
    cp "$package/LICENSE" "$folder/LICENSE" || return 1
    find "$folder" -maxdepth 1 -name '*.svg' | wc -l > "$stamp"
}

_install_emoji() {
    local folder="$VELMORA_DEPS/emoji"
    local stamp="$folder/.installed-${VELMORA_EMOJI_PACKAGE##*@}"
    if [ -f "$stamp" ] && [ -f "$folder/icons.json" ] && [ -f "$folder/info.json" ] && [ -f "$folder/chars.json" ]; then return 0; fi
    command -v npm >/dev/null 2>&1 || _apt_install nodejs npm
    local work="$VELMORA_DEPS/npm-emoji"
    mkdir -p "$work"
    echo "Installing illustrations: $VELMORA_EMOJI_PACKAGE" >&2
    (cd "$work" && npm install --no-save --no-audit --no-fund --loglevel=error --prefix . "$VELMORA_EMOJI_PACKAGE" >&2) || return 1
    local package="$work/node_modules/@iconify-json/fluent-emoji-flat"
    # The package names its licence (MIT) and author in info.json, which ships beside the set.
    [ -f "$package/icons.json" ] && [ -f "$package/info.json" ] && [ -f "$package/chars.json" ] || return 1
    rm -rf "$folder"
    mkdir -p "$folder"
    cp "$package/icons.json" "$package/info.json" "$package/chars.json" "$folder/" || return 1
    touch "$stamp"
}

# Everything a build and a run need: the window under a virtual display, GL, fonts, icons.
velmora_setup() {
    command -v dotnet >/dev/null 2>&1 || { echo "The .NET SDK (dotnet) is needed on PATH." >&2; return 1; }
    _apt_install xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fontconfig fonts-dejavu-core libgtk-3-0 libheif1 tzdata
    _install_fonts || { echo "Could not install the text faces." >&2; return 1; }
    _install_icons || { echo "Could not install the icons." >&2; return 1; }
    _install_emoji || { echo "Could not install the illustrations." >&2; return 1; }
    export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
}

# Builds the desktop program into artifacts/app with its code compiled ahead of time, so a launch does
# not spend its first second compiling; prints the program's path.
velmora_build_app() {
    local rid
    case "$(uname -m)" in
        aarch64|arm64) rid=linux-arm64 ;;
        *) rid=linux-x64 ;;
    esac
    dotnet publish src/Velmora.Desktop/Velmora.Desktop.csproj -c Release -r "$rid" --self-contained false \
        -p:PublishReadyToRun=true -o artifacts/app -nologo -v q -clp:ErrorsOnly >&2 || return 1
    echo artifacts/app/Velmora.Desktop.dll
}

# Runs a command on the real display when there is one, else under a virtual one.
velmora_with_display() {
    if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
        "$@"
    else
        xvfb-run -a -s "-screen 0 2560x2560x24" "$@"
    fi
}

# The same in place of the calling shell, so that a signal sent to the caller (SIGTERM) reaches the command.
velmora_exec_with_display() {
    if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
        exec "$@"
    else
        exec xvfb-run -a -s "-screen 0 2560x2560x24" "$@"
    fi
}
